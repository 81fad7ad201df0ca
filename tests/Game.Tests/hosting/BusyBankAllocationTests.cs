/*
 * Counts the managed bytes allocated by each of 1800 walking frames in a warmed-up busy bank, and
 * fails with the numbers of the frames that allocated, leaving out frames in which a file in the
 * data folder changed.
 */
using Drovane.Game.Hosting;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

[Collection(RunsAlone.Name)]
public class BusyBankAllocationTests
{
    [Fact]
    public void The_warm_walking_bank_allocates_nothing_in_a_frame_that_writes_no_save()
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            BusyBank.Prepare(dir);
            using var game = TestGame.StartInBank(dir);
            BusyBank.WarmUpWalking(game.Host);

            var saves = new DataFolderWrites(dir);
            // Drops the answer for writes made before this point, so the loop's first check speaks
            // for its own frame.
            saves.Changed();
            var allocating = new List<string>();
            int start = (int)(BusyBank.WarmUpSeconds / BusyBank.Frame);
            for (int frame = start; frame < start + 30 * 60; frame++)
            {
                // The counter covers the calling thread alone, so allocations on other threads
                // don't show here.
                long before = GC.GetAllocatedBytesForCurrentThread();
                BusyBank.StepWalking(game.Host, frame);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Writing a file is not frame work: a deferred save writes every few seconds.
                if (saves.Changed()) continue;
                if (bytes != 0) allocating.Add($"frame {frame}: {bytes} B");
            }
            Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
