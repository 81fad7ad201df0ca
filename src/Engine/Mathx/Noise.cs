namespace Drovane.Engine;

/// <summary>Smooth gradient noise.</summary>
public static class Noise
{
    private const float Diagonal = 0.70710678f;

    // The permutation of 0..255 twice over, so a lookup never has to wrap.
    private static readonly byte[] Permutation = BuildPermutation();

    /// <summary>
    /// Two-dimensional Perlin noise in [0, 1]: continuous, 0.5 at every whole-number point, the same
    /// for the same input on every run, repeating every 256 units.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        float dx = x - fx;
        float dy = y - fy;
        int cx = (int)((long)fx & 255);
        int cy = (int)((long)fy & 255);
        var p = Permutation;
        int a = p[cx] + cy;
        int b = p[cx + 1] + cy;
        float u = Fade(dx);
        float v = Fade(dy);
        float bottom = Lerp(Gradient(p[a], dx, dy), Gradient(p[b], dx - 1f, dy), u);
        float top = Lerp(Gradient(p[a + 1], dx, dy - 1f), Gradient(p[b + 1], dx - 1f, dy - 1f), u);
        // Unit gradients keep the raw value within ±√½.
        return Math.Clamp(0.5f + Lerp(bottom, top, v) * Diagonal, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x,
        1 => -x,
        2 => y,
        3 => -y,
        4 => (x + y) * Diagonal,
        5 => (-x + y) * Diagonal,
        6 => (x - y) * Diagonal,
        _ => (-x - y) * Diagonal,
    };

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        // A fixed shuffle, so the noise never changes between runs.
        uint state = 0x2545F491u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++) p[256 + i] = p[i];
        return p;
    }
}
