/*
 * Holds the shared colours as read-only values, parsed from hex once when the class is
 * initialised. Code elsewhere reads them by name, so changing one recolours its every use: the
 * modal card, for instance, takes its header, title, face and shadow from here. Shadow is the one
 * entry derived from another rather than parsed.
 */
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>The game's colour code, shared by every scene.</summary>
public static class Palette
{
    public static readonly Rgba Night = Rgba.FromHex("#1B2A3A");
    public static readonly Rgba Ink = Rgba.FromHex("#22313F");
    public static readonly Rgba Gold = Rgba.FromHex("#F2C14E");
    public static readonly Rgba Cream = Rgba.FromHex("#FFF6E5");
    /// <summary>
    /// Must stay declared above Shadow: static fields are initialised in textual order, so Shadow
    /// would otherwise be computed from an unset value. A new colour here also tints the shadow.
    /// </summary>
    public static readonly Rgba BarTrack = Rgba.FromHex("#0F1A24");
    /// <summary>The drop shadow under cards and buttons.</summary>
    public static readonly Rgba Shadow = BarTrack.WithAlpha(0.45f);
    public static readonly Rgba Sky = Rgba.FromHex("#8EC5E8");
    public static readonly Rgba Wall = Rgba.FromHex("#F1EBDD");
    public static readonly Rgba WallTrim = Rgba.FromHex("#B9A98C");
    public static readonly Rgba Asphalt = Rgba.FromHex("#5D6166");
    public static readonly Rgba Sidewalk = Rgba.FromHex("#B7B9B5");
    public static readonly Rgba Grass = Rgba.FromHex("#7DB65B");
    public static readonly Rgba Leaf = Rgba.FromHex("#3F8F4A");
    public static readonly Rgba Pot = Rgba.FromHex("#A8643A");
    public static readonly Rgba Marble = Rgba.FromHex("#E9DFCB");
    public static readonly Rgba Steel = Rgba.FromHex("#9AA3AD");
    public static readonly Rgba Wood = Rgba.FromHex("#C9A678");
    public static readonly Rgba VipCarpet = Rgba.FromHex("#8E3B46");
    public static readonly Rgba CallCarpet = Rgba.FromHex("#5B7DB1");
    public static readonly Rgba Rock = Rgba.FromHex("#7A5C3E");
    public static readonly Rgba MafiaFloor = Rgba.FromHex("#4A4A58");
    public static readonly Rgba Rug = Rgba.FromHex("#B23A48");
    public static readonly Rgba Column = Rgba.FromHex("#FAF7F0");
}
