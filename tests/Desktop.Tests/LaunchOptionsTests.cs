/*
 * Pins how LaunchOptions.Parse turns a command line into options or into one exact error text.
 * Most tests go through Parsed, which demands options and no error, or Refused, which demands an
 * error and no options, so both sides of that contract are checked on each call. The cases cover
 * values, limits, combinations of options and which error wins when several apply. The last two
 * tests tie the usage text and the README table to the parser, so a change to an option has to
 * reach all three.
 */
namespace Drovane.Desktop.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// Checks the error first, so a refused line fails with its reason on show; IsType then also
    /// rules out null and returns the options typed as non-null.
    /// </summary>
    private static LaunchOptions Parsed(params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        return Assert.IsType<LaunchOptions>(options);
    }

    /// <summary>
    /// The mirror of Parsed: a line that yields any options fails here, even if an error came with
    /// them.
    /// </summary>
    private static string Refused(params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(options);
        return Assert.IsType<string>(error);
    }

    [Fact]
    public void No_arguments_ask_for_the_plain_game()
    {
        // The two sides are separate objects, so this holds only while LaunchOptions compares by
        // value.
        Assert.Equal(new LaunchOptions(), Parsed());
    }

    [Fact]
    public void Every_option_of_the_table_lands_in_its_own_member()
    {
        // The options must be able to stand together: --hire-workers and --customers need
        // --busy-bank, and --compare-plain needs --bench-frames. --bare-notes excludes --busy-bank
        // and --sdk-demo refuses most of the others, so those two have tests of their own.
        var o = Parsed("--data-dir", "saves", "--frames", "300", "--screenshot", "shot.png", "--busy-bank", "--hire-workers",
            "--customers", "120", "--bench-frames", "600", "--compare-plain", "--autoplay", "stages", "--sdk-dialog", "--show-ad", "rewarded");
        Assert.Equal(Path.GetFullPath("saves"), o.DataDirectory);
        Assert.Equal(300, o.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.True(o.BusyBank);
        Assert.True(o.HireWorkers);
        Assert.Equal(120, o.Customers);
        Assert.Equal(600, o.BenchFrames);
        Assert.True(o.ComparePlain);
        Assert.Equal(Path.GetFullPath("stages"), o.AutoplayShots);
        Assert.True(o.SdkDialog);
        Assert.Equal("rewarded", o.ShowAd);
        Assert.False(o.ShowHelp);
        Assert.Null(o.BareNotes);
    }

    [Fact]
    public void Bare_notes_take_their_count()
    {
        // --bench-frames is accepted here without --busy-bank: a bare-notes run can be measured
        // too.
        var o = Parsed("--bare-notes", "80", "--bench-frames", "600");
        Assert.Equal(80, o.BareNotes);
        Assert.Equal(600, o.BenchFrames);
        Assert.False(o.BusyBank);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for_by_either_spelling(string flag)
    {
        Assert.True(Parsed(flag).ShowHelp);
        Assert.True(Parsed("--frames", "5", flag).ShowHelp);
    }

    [Fact]
    public void Paths_are_made_absolute_against_the_folder_the_game_starts_in()
    {
        var absolute = Path.Combine(Path.GetTempPath(), "drovane-abs", "shot.png");
        Assert.Equal(absolute, Parsed("--screenshot", absolute).ScreenshotPath);
        // The path also loses its dots: a/./c/../b drops the "." and cancels "c" against "..",
        // which leaves a/b under the current folder.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "a", "b"), Parsed("--data-dir", Path.Combine("a", ".", "c", "..", "b")).DataDirectory);
    }

    [Fact]
    public void An_option_given_twice_keeps_its_last_value()
    {
        Assert.Equal(9, Parsed("--frames", "3", "--frames", "9").Frames);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Show_ad_takes_the_two_kinds(string kind)
    {
        Assert.Equal(kind, Parsed("--show-ad", kind).ShowAd);
    }

    /// <summary>
    /// Both ends of the range are accepted: 1 is the smallest positive count and 500 the cap. The
    /// first count over it, 501, is refused in a test below.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("500")]
    public void Customers_take_one_to_the_roads_cap(string count)
    {
        Assert.Equal(int.Parse(count), Parsed("--busy-bank", "--customers", count).Customers);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--bare-notes")]
    [InlineData("--bench-frames")]
    [InlineData("--customers")]
    public void Counts_refuse_anything_but_a_positive_whole_number(string option)
    {
        // The combinations a count needs, so that only the count itself is wrong.
        string[] with = option == "--customers" ? ["--busy-bank"] : [];
        // 99999999999 is above the largest int, 2147483647, and must give the same message instead
        // of an overflow exception. The empty string counts as a given value, so it is called a
        // bad number and not a missing one.
        foreach (var bad in new[] { "0", "-3", "ten", "1.5", "", "99999999999" })
            Assert.Equal($"{option} wants a positive whole number, not '{bad}'.", Refused([.. with, option, bad]));
    }

    [Fact]
    public void Customers_over_the_cap_are_refused_with_the_cap()
    {
        // 501 is a proper count, so it passes the number check and meets a second one, whose
        // message names the cap.
        Assert.Equal("--customers takes at most 500, not 501.", Refused("--busy-bank", "--customers", "501"));
    }

    /// <summary>
    /// "Rewarded" is refused because the kinds are matched with their case, and the empty string is
    /// reported as a wrong kind, not as a missing value.
    /// </summary>
    [Theory]
    [InlineData("banner")]
    [InlineData("Rewarded")]
    [InlineData("")]
    public void Show_ad_refuses_other_kinds(string kind)
    {
        Assert.Equal($"--show-ad takes interstitial or rewarded, not '{kind}'.", Refused("--show-ad", kind));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--customers")]
    [InlineData("--bare-notes")]
    [InlineData("--bench-frames")]
    [InlineData("--autoplay")]
    [InlineData("--show-ad")]
    public void An_option_with_a_value_refuses_to_end_the_line(string option)
    {
        // For --bare-notes the line also holds the forbidden pair with --busy-bank, yet the
        // missing value is what gets reported: combinations are judged later.
        Assert.Equal($"{option} needs a value.", Refused("--busy-bank", option));
    }

    [Fact]
    public void A_flag_after_a_count_is_read_as_the_count()
    {
        // An option that takes a value consumes the next argument whatever it looks like, so
        // --busy-bank is never seen as a flag here.
        Assert.Equal("--frames wants a positive whole number, not '--busy-bank'.", Refused("--frames", "--busy-bank"));
    }

    /// <summary>
    /// Names are matched exactly: other case, missing dashes and the --name=value form are all
    /// unknown. The valid --frames 1 in front shows that parsing gets past good arguments to the
    /// bad one.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("-f")]
    [InlineData("frames")]
    [InlineData("--FRAMES")]
    [InlineData("--help=1")]
    public void Unknown_options_are_named(string arg)
    {
        Assert.Equal($"Unknown option '{arg}'.", Refused("--frames", "1", arg));
    }

    [Fact]
    public void The_first_wrong_argument_is_the_one_reported()
    {
        // The same two mistakes in both orders: the parser reads from left to right and stops at
        // the first.
        Assert.Equal("Unknown option '--nope'.", Refused("--nope", "--frames", "0"));
        Assert.Equal("--frames wants a positive whole number, not '0'.", Refused("--frames", "0", "--nope"));
    }

    /// <summary>
    /// Each argument is valid by itself and only the combination is wrong. The rows with
    /// --busy-bank first and last give the same error, so order does not matter, and --frames does
    /// not stand in for the --bench-frames that --compare-plain needs.
    /// </summary>
    [Theory]
    [InlineData("--hire-workers goes with --busy-bank.", new[] { "--hire-workers" })]
    [InlineData("--customers goes with --busy-bank.", new[] { "--customers", "10" })]
    [InlineData("--compare-plain goes with --bench-frames.", new[] { "--compare-plain" })]
    [InlineData("--compare-plain goes with --bench-frames.", new[] { "--busy-bank", "--compare-plain", "--frames", "60" })]
    [InlineData("--busy-bank and --bare-notes cannot be used together.", new[] { "--busy-bank", "--bare-notes", "80" })]
    [InlineData("--busy-bank and --bare-notes cannot be used together.", new[] { "--bare-notes", "80", "--bench-frames", "60", "--busy-bank" })]
    public void Combinations_the_host_cannot_run_are_refused(string error, string[] args)
    {
        Assert.Equal(error, Refused(args));
    }

    [Fact]
    public void Options_that_need_another_accept_it_on_either_side()
    {
        // The needed option may come later, so the check has to wait until the whole line is read;
        // done while reading, it would refuse the first two lines.
        Assert.True(Parsed("--hire-workers", "--busy-bank").HireWorkers);
        Assert.Equal(7, Parsed("--customers", "7", "--busy-bank").Customers);
        Assert.True(Parsed("--compare-plain", "--bench-frames", "10").ComparePlain);
    }

    [Fact]
    public void The_sdk_demo_takes_a_data_folder_a_frame_count_and_a_screenshot()
    {
        var o = Parsed("--sdk-demo", "--data-dir", "demo", "--frames", "300", "--screenshot", "demo.png");
        Assert.True(o.SdkDemo);
        Assert.Equal(Path.GetFullPath("demo"), o.DataDirectory);
        Assert.Equal(300, o.Frames);
        Assert.Equal(Path.GetFullPath("demo.png"), o.ScreenshotPath);
        Assert.False(Parsed().SdkDemo);
    }

    [Theory]
    [InlineData("--busy-bank")]
    [InlineData("--bare-notes", "5")]
    [InlineData("--bench-frames", "10")]
    [InlineData("--autoplay", "stages")]
    [InlineData("--show-ad", "interstitial")]
    [InlineData("--sdk-dialog")]
    public void The_sdk_demo_refuses_what_only_the_game_does(params string[] other)
    {
        // One message serves every row, and each is tried with --sdk-demo first and last, so the
        // refusal cannot depend on which option the parser meets first.
        const string error = "--sdk-demo opens the SDK's samples instead of the game; it takes only --data-dir, --frames and --screenshot.";
        Assert.Equal(error, Refused(["--sdk-demo", .. other]));
        Assert.Equal(error, Refused([.. other, "--sdk-demo"]));
    }

    [Fact]
    public void Help_does_not_excuse_a_wrong_argument()
    {
        // Help is tried with both kinds of error, an unknown name and a bad combination: asking
        // for it skips neither check.
        Assert.Equal("Unknown option '--nope'.", Refused("--help", "--nope"));
        Assert.Equal("--hire-workers goes with --busy-bank.", Refused("--help", "--hire-workers"));
    }

    [Fact]
    public void The_usage_names_every_option_the_parser_takes()
    {
        // This list is kept by hand: a new option is covered here only once it is added, with its
        // value name spelled as in the usage.
        string[] options =
        [
            "--data-dir DIR", "--frames N", "--screenshot FILE", "--busy-bank", "--hire-workers", "--customers N", "--bare-notes N",
            "--bench-frames N", "--compare-plain", "--autoplay DIR", "--sdk-dialog", "--sdk-demo", "--show-ad KIND", "--help",
        ];
        foreach (var option in options)
        {
            // The two leading spaces match an option at the start of its usage entry, not a
            // mention inside a sentence, where one space precedes it.
            Assert.Contains("  " + option, LaunchOptions.Usage);
            string name = option.Split(' ')[0];
            // Each is known to the parser: alone it is either taken or refused for what it lacks, never as unknown.
            LaunchOptions.Parse([name], out var error);
            Assert.NotEqual($"Unknown option '{name}'.", error);
        }
    }

    [Fact]
    public void Every_option_of_the_readme_table_is_in_the_usage_and_known_to_the_parser()
    {
        // The tests run from a build output folder, so this climbs to the folder that holds the
        // solution file. Parent is null at the root, which ends the loop and fails the check
        // below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Drovane.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir.FullName, "README.md"));
        // The rows are taken from this heading up to the next one of the same level. Both must
        // exist: a search that finds nothing gives -1, and the range below then throws.
        int start = Array.IndexOf(lines, "## Run the game");
        int end = Array.FindIndex(lines, start + 1, l => l.StartsWith("## ", StringComparison.Ordinal));
        var rows = lines[start..end].Where(l => l.StartsWith("| `--", StringComparison.Ordinal)).ToList();
        // Without this, a changed table layout would leave no rows and the loop would pass having
        // checked nothing.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // In a row such as "| `--frames N` | ...", index 3 is the first character after the
            // backtick, so the slice up to the next backtick is "--frames N".
            string option = row[3..row.IndexOf('`', 3)];
            Assert.Contains("  " + option, LaunchOptions.Usage);
            string name = option.Split(' ')[0];
            LaunchOptions.Parse([name], out var error);
            Assert.NotEqual($"Unknown option '{name}'.", error);
        }
    }
}
