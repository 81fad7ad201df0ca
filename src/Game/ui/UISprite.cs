using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>What an image shows: a colour, and a named icon or none (a plain rounded panel).</summary>
public readonly record struct UISprite(Rgba Color, string? Icon = null)
{
    public void ApplyTo(UIImage image)
    {
        image.Color = Color;
        image.Icon = Icon;
    }
}
