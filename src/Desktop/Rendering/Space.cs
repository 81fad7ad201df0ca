using System.Numerics;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// The one place the game's left-handed space (x right, y up, z forward) meets the renderer's
/// right-handed one: z is mirrored. Everything handed to the renderer goes through here.
/// </summary>
public static class Space
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>S * M * S with S = diag(1, 1, -1): the same transform seen from the mirrored side.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>
    /// A game model matrix (row vectors, v * M) as the renderer's model transform. Raylib-cs hands
    /// System.Numerics matrices over as raylib's column-vector matrices, hence the transpose.
    /// </summary>
    public static Matrix4x4 ToRaylibModel(Matrix4x4 m) => Matrix4x4.Transpose(ToRaylib(m));
}
