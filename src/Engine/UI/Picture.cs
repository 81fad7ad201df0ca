namespace Drovane.Engine;

/// <summary>
/// A decoded picture made at run time (a downloaded image): straight RGBA bytes, rows from the top. Immutable once
/// made, so the host may upload it once and draw it for as long as it is shown.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has at least one pixel.");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}
