using Drovane.Engine;

namespace Drovane.Game.Extensions;

/// <summary>Colour helpers for interface images and texts.</summary>
public static class ImageExtensions
{
    /// <summary>The colour with its alpha replaced.</summary>
    public static Rgba WithAlpha(Rgba color, float alpha) => color with { A = alpha };
}
