/*
 * Turns the command line into an immutable record that the program reads to choose its mode. Parse
 * goes through the arguments from left to right, replacing the record with a changed copy for each
 * option, so a repeated option keeps its last value. Rules between options are checked once all
 * are read, which lets them come in any order. The first problem found ends the parse with null
 * and a message; on success the message is null. A null property means the option was not given,
 * and the default is picked where it is used.
 */
using Drovane.Game.Run;

namespace Drovane.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public const string Usage = """
        Usage: Drovane.Desktop [options]
          --data-dir DIR      where saves go (default: the local application data folder + /Drovane)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame drawn as a PNG
          --busy-bank         the first bank with every building bought, 40 customers and full piles
                              (default save folder: a new temporary one)
          --hire-workers      with --busy-bank: every building that can hire a worker has one
          --customers N       with --busy-bank: customers to keep in the bank instead of 40
                              (as many as its open roads hold)
          --bare-notes N      draw N notes with one instanced call and nothing else
          --bench-frames N    after a warm-up, time N frames, print the frame times and the
                              resident memory, then quit
          --compare-plain     with --bench-frames: alternate blocks of frames between the usual
                              drawing and the plain one (one call per shape in the order they
                              come, blending on, full tessellation) and print their time ratio
          --autoplay DIR      the game plays itself as a player would: the tutorial, then the
                              quests, until it has bought the second and third banks; the game
                              time of each milestone is logged and a screenshot of each, and one
                              a minute, is saved in DIR
          --sdk-dialog        once in the bank, the SDK shows a two-button dialog and logs the answer
          --sdk-demo          open the SDK's demo screens instead of the game (not part of play)
          --show-ad KIND      once in the bank, show a stand-in ad (interstitial or rewarded) over the
                              frozen game; a rewarded one watched to its end pays 100 money
          --help              show this text
        """;

    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Drovane");

    /// <summary>The save folder given, or null for the default of the mode.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>
    /// Null means no limit: the frame loops then run until something else ends them.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool ShowHelp { get; init; }
    public bool BusyBank { get; init; }
    public bool HireWorkers { get; init; }
    /// <summary>
    /// Stays null when not given, rather than holding the default, so that Parse can tell whether
    /// the option was used without --busy-bank.
    /// </summary>
    public int? Customers { get; init; }
    public int? BareNotes { get; init; }
    public int? BenchFrames { get; init; }
    public bool ComparePlain { get; init; }
    public string? AutoplayShots { get; init; }
    public bool SdkDialog { get; init; }
    public bool SdkDemo { get; init; }
    public string? ShowAd { get; init; }

    /// <summary>The options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Looks one argument ahead without using it up; null when the option is the last
            // argument. It is not checked for looking like an option: in "--data-dir --frames" the
            // folder is named "--frames".
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a later bad argument still gives an error
                    // instead of the help text.
                    o = o with { ShowHelp = true };
                    // Goes straight to the next argument, past the value handling below, because a
                    // switch without a value must leave the following argument to be read as an
                    // option.
                    continue;
                case "--busy-bank":
                    o = o with { BusyBank = true };
                    continue;
                case "--hire-workers":
                    o = o with { HireWorkers = true };
                    continue;
                case "--sdk-dialog":
                    o = o with { SdkDialog = true };
                    continue;
                case "--sdk-demo":
                    o = o with { SdkDemo = true };
                    continue;
                case "--compare-plain":
                    o = o with { ComparePlain = true };
                    continue;
            }
            // Every other option takes a value.
            if (!IsKnownWithValue(arg))
            {
                error = $"Unknown option '{arg}'.";
                return null;
            }
            if (value is null)
            {
                error = $"{arg} needs a value.";
                return null;
            }
            // Steps over the value so the loop does not read it as an option: for "--frames 10
            // --busy-bank", i goes from 0 to 1 here and the loop moves on to 2.
            i++;
            switch (arg)
            {
                case "--data-dir":
                    o = o with { DataDirectory = Path.GetFullPath(value) };
                    break;
                case "--screenshot":
                    // The full path always carries its folder, which the program creates before
                    // saving; a bare "shot.png" would have none to create.
                    o = o with { ScreenshotPath = Path.GetFullPath(value) };
                    break;
                case "--frames":
                    if (!TryCount(arg, value, out int frames, out error)) return null;
                    o = o with { Frames = frames };
                    break;
                case "--bare-notes":
                    if (!TryCount(arg, value, out int notes, out error)) return null;
                    o = o with { BareNotes = notes };
                    break;
                case "--bench-frames":
                    if (!TryCount(arg, value, out int bench, out error)) return null;
                    o = o with { BenchFrames = bench };
                    break;
                case "--autoplay":
                    o = o with { AutoplayShots = Path.GetFullPath(value) };
                    break;
                case "--show-ad":
                    // The match is exact and case-sensitive, and the program later compares the
                    // stored word with "rewarded" to choose the kind of ad.
                    if (value is not ("interstitial" or "rewarded"))
                    {
                        error = $"--show-ad takes interstitial or rewarded, not '{value}'.";
                        return null;
                    }
                    o = o with { ShowAd = value };
                    break;
                case "--customers":
                    if (!TryCount(arg, value, out int customers, out error)) return null;
                    // TryCount has already refused zero and below, so only the upper bound is left
                    // to check.
                    if (customers > RemoteRecordChecks.Customers.Max)
                    {
                        error = $"--customers takes at most {RemoteRecordChecks.Customers.Max}, not {customers}.";
                        return null;
                    }
                    o = o with { Customers = customers };
                    break;
            }
        }
        if (o.HireWorkers && !o.BusyBank)
        {
            error = "--hire-workers goes with --busy-bank.";
            return null;
        }
        if (o.Customers is not null && !o.BusyBank)
        {
            error = "--customers goes with --busy-bank.";
            return null;
        }
        if (o.ComparePlain && o.BenchFrames is null)
        {
            error = "--compare-plain goes with --bench-frames.";
            return null;
        }
        // --hire-workers, --customers and --compare-plain need no mention here: each requires
        // --busy-bank or --bench-frames by the checks above, and those two are refused here.
        if (o.SdkDemo && (o.BusyBank || o.BareNotes is not null || o.BenchFrames is not null || o.AutoplayShots is not null
                          || o.ShowAd is not null || o.SdkDialog))
        {
            error = "--sdk-demo opens the SDK's samples instead of the game; it takes only --data-dir, --frames and --screenshot.";
            return null;
        }
        // Together they would prepare the bank's save and then draw only the notes, since the
        // notes' branch returns before the game starts.
        if (o.BusyBank && o.BareNotes is not null)
        {
            error = "--busy-bank and --bare-notes cannot be used together.";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Must name the same options as the second switch in Parse. One listed only here would be
    /// accepted with its value and do nothing; one with only a case there would be reported as
    /// unknown.
    /// </summary>
    private static bool IsKnownWithValue(string arg) =>
        arg is "--data-dir" or "--screenshot" or "--frames" or "--bare-notes" or "--bench-frames" or "--autoplay" or "--customers" or "--show-ad";

    /// <summary>
    /// Gives true exactly when error is null. Text that is no number, zero, a negative and a number
    /// too big for an int, such as 3000000000, all get the same message.
    /// </summary>
    private static bool TryCount(string arg, string value, out int count, out string? error)
    {
        error = int.TryParse(value, out count) && count > 0 ? null : $"{arg} wants a positive whole number, not '{value}'.";
        return error is null;
    }
}
