using Drovane.Engine;

namespace Drovane.Game.Extensions;

/// <summary>Shared waits, so that frequent routines do not make a new wait each time. All but the end-of-frame wait count game time.</summary>
public static class StaticWaits
{
    public static readonly EndOfFrameWait EndOfFrame = Wait.EndOfFrame;
    public static readonly GameSecondsWait OneInHundredSecond = Wait.Seconds(0.01f);
    public static readonly GameSecondsWait OneInTenSecond = Wait.Seconds(0.1f);
    public static readonly GameSecondsWait CrafterAddOreInterval = Wait.Seconds(0.2f);
    public static readonly GameSecondsWait QuarterSecond = Wait.Seconds(0.25f);
    public static readonly GameSecondsWait HalfSecond = Wait.Seconds(0.5f);
    public static readonly GameSecondsWait OneSecond = Wait.Seconds(1f);
    public static readonly GameSecondsWait TwoSeconds = Wait.Seconds(2f);
    public static readonly GameSecondsWait ThreeSeconds = Wait.Seconds(3f);
    public static readonly GameSecondsWait FiveSeconds = Wait.Seconds(5f);
}

public static class Colors
{
    /// <summary>The tint an ATM fades to while it is passive.</summary>
    public static readonly Rgba DisabledAtm = new(168f / 255f, 126f / 255f, 126f / 255f, 1f);
}

public static class ShaderProps
{
    public static readonly int BaseColor = ShaderProperty.ToId("_BaseColor");
    public static readonly int BaseTexture = ShaderProperty.ToId("_BaseMap");
}
