/*
 * Calls one native Raylib function to prove that the import resolver throws before the library is
 * loaded.
 */
using Raylib_cs;

namespace Drovane.Desktop.Tests;

public class NoDrawingLibraryTests
{
    [Fact]
    public void A_call_into_the_drawing_library_fails_the_test_instead_of_reaching_it()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Raylib.GetScreenWidth());
        Assert.Contains("native drawing library", e.Message);
    }
}
