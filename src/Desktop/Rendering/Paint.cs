/*
 * Converts engine float colours to raylib's byte colours, clamping each channel, so 1.2 becomes
 * 255.
 */
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

internal static class Paint
{
    public static Color ToColor(Rgba c, float alpha = 1f) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
