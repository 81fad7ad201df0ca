/*
 * Runs the host through HostProcess with command lines that end before a window opens, and pins
 * the exit code and both output streams: 0 for help, 2 for a refused command line, 3 for a data
 * folder that is a file, 4 for a locked one, 5 for no display. The streams are compared whole, so
 * one extra log line fails a test. Tests that need a file or folder make a temporary one and
 * delete it in a finally block.
 */
using Drovane.Desktop.Tests.Support;
using Drovane.Game.Hosting;

namespace Drovane.Desktop.Tests;

/// <summary>What the host answers, in its exit code and its output, before it gets to the window.</summary>
public class ExitCodeTests
{
    /// <summary>
    /// Line endings become \n and one newline is added, because the tests compare this with an
    /// entire stream instead of searching in it.
    /// </summary>
    private static string Usage => LaunchOptions.Usage.ReplaceLineEndings("\n") + "\n";

    [Theory]
    [InlineData("--frames wants a positive whole number, not '0'.", new[] { "--frames", "0" })]
    [InlineData("Unknown option '--window'.", new[] { "--window" })]
    [InlineData("--screenshot needs a value.", new[] { "--screenshot" })]
    [InlineData("--hire-workers goes with --busy-bank.", new[] { "--hire-workers" })]
    [InlineData("--busy-bank and --bare-notes cannot be used together.", new[] { "--busy-bank", "--bare-notes", "5" })]
    [InlineData("--sdk-demo opens the SDK's samples instead of the game; it takes only --data-dir, --frames and --screenshot.", new[] { "--sdk-demo", "--busy-bank" })]
    public void A_refused_command_line_exits_2_with_its_reason_and_the_usage_on_stderr(string reason, string[] args)
    {
        var run = HostProcess.Start(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(reason + "\n" + Usage, run.Error);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void Help_prints_the_usage_on_stdout_and_exits_0()
    {
        // A valid option stands before --help, so this also shows that help wins over a run of 10
        // frames.
        var run = HostProcess.Start("--frames", "10", "--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(Usage, run.Out);
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_ends_the_run_with_one_line_and_exit_code_3()
    {
        string file = Path.GetTempFileName();
        try
        {
            // The first case names the file itself, the second a folder below it; the messages
            // differ, though both end with code 3.
            foreach (var (dataDir, line) in new[]
            {
                (file, $"[error] The data folder {file} is a file, not a folder.\n"),
                (Path.Combine(file, "saves"), $"[error] The data folder {Path.Combine(file, "saves")} cannot be made: {file} is a file, not a folder.\n"),
            })
            {
                var run = HostProcess.Start("--data-dir", dataDir, "--frames", "1");
                Assert.Equal(3, run.ExitCode);
                Assert.Equal(line, run.Error);
                Assert.Equal("", run.Out);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_data_folder_another_game_runs_on_ends_the_run_with_one_line_and_exit_code_4()
    {
        var dataDir = Directory.CreateTempSubdirectory("drovane-desktop-locked-").FullName;
        try
        {
            // The test holds the lock while the host runs, and the using block releases it before
            // the finally block deletes the folder.
            using (DataFolderLock.Take(dataDir))
            {
                var run = HostProcess.Start("--data-dir", dataDir, "--frames", "1");
                Assert.Equal(4, run.ExitCode);
                Assert.Equal($"[error] Another game is running on the data folder {dataDir}; only one game may use a folder at a time.\n", run.Error);
                Assert.Equal("", run.Out);
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_5()
    {
        // Elsewhere the window code finds its display by other means.
        if (!OperatingSystem.IsLinux()) return;
        // A new, empty folder keeps the data-folder refusals, codes 3 and 4, out of the way, so
        // the missing display is what ends the run.
        var dataDir = Directory.CreateTempSubdirectory("drovane-desktop-nodisplay-").FullName;
        try
        {
            var run = HostProcess.Start("--data-dir", dataDir, "--frames", "1");
            Assert.Equal(5, run.ExitCode);
            Assert.Equal("[error] No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); run it under xvfb-run -a, see the README.\n", run.Error);
            Assert.Equal("", run.Out);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
