/*
 * Steps the shared benchmark world 600 frames to warm it up, then measures what the calling thread
 * allocates over 600 more and turns that into the exit code.
 */
namespace Drovane.Bench;

/// <summary>Counts bytes allocated per warm frame without the benchmark harness; exits 1 when a frame allocates.</summary>
internal static class QuickAlloc
{
    public static int Run()
    {
        const int frames = 600;
        var dataPath = BenchWorld.TempDataPath();
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // its folder.
            using var world = BenchWorld.Create(dataPath);
            for (int i = 0; i < frames; i++) world.Step(BenchWorld.Frame);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) world.Step(BenchWorld.Frame);
            // Read before the report is built, because formatting those strings allocates too.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Console.WriteLine($"{world.ComponentCount} components, {world.RoutineCount} routines, {frames} warm frames");
            Console.WriteLine($"allocated {bytes} bytes, {bytes / (double)frames:0.##} bytes per frame");
            return bytes == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }
}
