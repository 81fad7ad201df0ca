using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drovane.Desktop.Tests.Support;

/// <summary>
/// The tests run without a display: a call that reached the native drawing library would crash the
/// run or depend on the machine, so loading it fails the test that tried, saying so.
/// </summary>
internal static class NoDrawingLibrary
{
    [ModuleInitializer]
    internal static void Refuse() =>
        NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly, static (name, _, _) =>
            throw new InvalidOperationException($"A test called into the native drawing library ({name})."));
}
