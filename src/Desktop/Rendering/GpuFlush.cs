using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the driver, so that a threaded rasterizer starts on it while
/// the rest of the frame is submitted. Does nothing where the system's GL library is not found.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return null;
        return NativeLibrary.TryGetExport(library, "glFlush", out var flush) ? (delegate* unmanaged<void>)flush : null;
    }
}
