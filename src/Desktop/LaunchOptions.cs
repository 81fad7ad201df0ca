namespace Drovane.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions(string DataDirectory, int? Frames, string? ScreenshotPath, bool ShowHelp)
{
    public const string Usage = """
        Usage: Drovane.Desktop [options]
          --data-dir DIR      where saves go (default: the local application data folder + /Drovane)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame drawn as a PNG
          --help              show this text
        """;

    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Drovane");

    /// <summary>The options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string dataDir = DefaultDataDirectory;
        int? frames = null;
        string? screenshot = null;
        bool help = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help":
                case "-h":
                    help = true;
                    break;
                case "--data-dir" when i + 1 < args.Count:
                    dataDir = Path.GetFullPath(args[++i]);
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                case "--frames" when i + 1 < args.Count:
                    if (!int.TryParse(args[++i], out int n) || n <= 0)
                    {
                        error = $"--frames wants a positive whole number, not '{args[i]}'.";
                        return null;
                    }
                    frames = n;
                    break;
                case "--data-dir" or "--screenshot" or "--frames":
                    error = $"{arg} needs a value.";
                    return null;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        return new LaunchOptions(dataDir, frames, screenshot, help);
    }
}
