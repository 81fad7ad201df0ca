using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the driver, so that a threaded rasterizer starts on it while
/// the rest of the frame is submitted; and pushes shapes back in depth. Does nothing where the
/// system's GL library is not found.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();
    private static readonly delegate* unmanaged<float, float, void> PolygonOffset = (delegate* unmanaged<float, float, void>)Export("glPolygonOffset");
    private static readonly delegate* unmanaged<uint, void> Enable = (delegate* unmanaged<uint, void>)Export("glEnable");
    private static readonly delegate* unmanaged<uint, void> Disable = (delegate* unmanaged<uint, void>)Export("glDisable");
    private const uint PolygonOffsetFill = 0x8037;

    /// <summary>
    /// Draws what follows <paramref name="units"/> steps of the depth buffer further away, so that it
    /// loses depth ties; 0 draws at true depth again.
    /// </summary>
    public static void PushBack(float units)
    {
        if (PolygonOffset == null || Enable == null || Disable == null) return;
        if (units == 0f)
        {
            Disable(PolygonOffsetFill);
            return;
        }
        PolygonOffset(0f, units);
        Enable(PolygonOffsetFill);
    }

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find() => (delegate* unmanaged<void>)Export("glFlush");

    private static nint Export(string name)
    {
        string file = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(file, out var library)) return 0;
        return NativeLibrary.TryGetExport(library, name, out var f) ? f : 0;
    }
}
