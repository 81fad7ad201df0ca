using Drovane.Desktop.Audio;
using Drovane.Desktop.Rendering;
using Drovane.Engine;
using Drovane.Game.Hosting;
using Raylib_cs;

namespace Drovane.Desktop;

internal static class Program
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const string Title = "Drovane Bank";

    // No frame has been timed before the first one, and the second one's time is the window's start-up
    // before anything was on screen: neither counts as time the player has seen.
    private const float FirstFrameSeconds = 1f / 60f;

    private static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        ConsoleLog.Install();
        try
        {
            return Run(options);
        }
        catch (DataFolderException e)
        {
            Log.Error(e.Message);
            return DataFolderExitCode;
        }
        catch (NoDisplayException e)
        {
            Log.Error(e.Message);
            return NoDisplayExitCode;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            return 1;
        }
    }

    private const int BareWarmUpFrames = 120;
    // While the busy bank warms up at full speed, one frame in this many is drawn, so the window stays alive.
    private const int WarmUpDrawEvery = 30;
    // Frames between two top-ups of the busy bank's piles and customers.
    private const int BusyFillEvery = 30;

    // The data folder given cannot be used.
    private const int DataFolderExitCode = 3;
    // Another game runs on the data folder.
    private const int FolderInUseExitCode = 4;
    // There is no display to open the window on.
    private const int NoDisplayExitCode = 5;

    private sealed class NoDisplayException(string message) : Exception(message);

    private static int Run(LaunchOptions options)
    {
        // A busy bank without a save folder of its own plays in a throwaway one.
        string? scratch = options.BusyBank && options.DataDirectory is null ? Directory.CreateTempSubdirectory("drovane-busy-").FullName : null;
        try
        {
            var dataDir = scratch ?? options.DataDirectory ?? LaunchOptions.DefaultDataDirectory;
            // Said before the window opens, in one line rather than a stack trace.
            if (DataFolder.Problem(dataDir) is { } problem)
            {
                Log.Error(problem);
                return DataFolderExitCode;
            }
            DataFolderLock folderLock;
            try
            {
                folderLock = DataFolderLock.Take(dataDir);
            }
            catch (DataFolderException e)
            {
                Log.Error(e.Message);
                return FolderInUseExitCode;
            }
            using (folderLock) RunIn(options, dataDir, folderLock);
            return 0;
        }
        finally
        {
            if (scratch is not null)
            {
                try { Directory.Delete(scratch, recursive: true); }
                catch (IOException e) { Log.Warning($"Could not remove {scratch}: {e.Message}"); }
            }
        }
    }

    private static void RunIn(LaunchOptions options, string dataDir, DataFolderLock folderLock)
    {
        // Logout, Ctrl+C and a closed terminal end the game as the window's close does: saves written, the session ended.
        using var signals = QuitSignals.Listen();
        if (options.BusyBank)
        {
            Log.Info($"Preparing the busy bank in {dataDir}");
            BusyBank.Prepare(dataDir, hireWorkers: options.HireWorkers, customers: options.Customers ?? BusyBank.CustomerCount, folderLock: folderLock);
        }
        Raylib.SetTraceLogLevel(ConsoleLog.DebugEnabled ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // No multisampling: on a software renderer it costs a fifth of a busy frame and some 30 MB of memory.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Without a display the native window code crashes instead of failing.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is null
            && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
            throw new NoDisplayException(NoDisplayMessage);
        Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        // Closing a window that never opened crashes too.
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("Could not open the window: " + NoDisplayMessage);
        FitToMonitor();
        try
        {
            // Timed frames run flat out: the frame cap would time the wait, not the work.
            Raylib.SetTargetFPS(options.BenchFrames is null ? 60 : 0);
            Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
            using var renderer = new WorldRenderer();
            if (options.BareNotes is { } notes)
            {
                using var bare = BareNotes.Create(notes);
                RunBare(bare, renderer, notes, options);
                if (options.ScreenshotPath is not null) SaveScreenshot(bare, renderer, options.ScreenshotPath);
                return;
            }
            if (options.SdkDemo)
            {
                SdkDemo.Run(dataDir, renderer, options.Frames, options.ScreenshotPath, SaveScreenshot);
                return;
            }
            // Closed after the host: the game's sources stop before the device goes.
            using var audio = DesktopAudio.Open();
            // Disposed before the renderer and the window: focus loss and the quit notice go out first.
            using var host = GameHost.Start(new GameHostOptions(dataDir)
            {
                FolderLock = folderLock,
                StandInAds = !options.BusyBank && options.BenchFrames is null && options.AutoplayShots is null,
            });
            UrlOpener.Open = OpenLink;
            Drovane.Game.Extensions.JsonExtensions.ClipboardWriter = Raylib.SetClipboardText;
            AudioSystem.Of(host.World).Backend = audio.Backend;
            RunFrames(host, renderer, options);
            if (options.ScreenshotPath is not null) SaveScreenshot(host.World, renderer, options.ScreenshotPath);
        }
        finally
        {
            InputPump.Close();
            Raylib.CloseWindow();
        }
    }

    private const string NoDisplayMessage =
        "No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); run it under xvfb-run -a, see the README.";

    /// <summary>A screen smaller than the default window gets a window that fills it rather than one cut off at its edges.</summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0 || (w >= WindowWidth && h >= WindowHeight)) return;
        Raylib.SetWindowPosition(0, 0);
        Raylib.SetWindowSize(w, h);
    }

    private static void RunBare(World world, WorldRenderer renderer, int notes, LaunchOptions options)
    {
        var meter = options.BenchFrames is { } n ? new FrameMeter(n, options.ComparePlain) : null;
        for (int frame = 0; options.Frames is not { } max || frame < max; frame++)
        {
            if (Raylib.WindowShouldClose() || QuitSignals.Received || meter is { IsDone: true }) break;
            bool timed = meter is not null && frame >= BareWarmUpFrames;
            if (timed) meter!.Begin();
            renderer.Plain = timed && meter!.PlainNow;
            Raylib.BeginDrawing();
            renderer.Draw(world);
            Raylib.EndDrawing();
            if (timed) meter!.End(renderer.Stats);
        }
        meter?.Report("bare notes", notes);
    }

    private const double FrameSeconds = 1.0 / 60.0;

    private static void RunFrames(GameHost host, WorldRenderer renderer, LaunchOptions options)
    {
        // The input pump paces the frames, so that it keeps reading the window while a frame waits.
        Raylib.SetTargetFPS(0);
        double frameDue = Raylib.GetTime();
        bool focused = true;
        bool reported = false;
        float? bankSince = null;
        double? firstShown = null;
        var meter = options.BenchFrames is { } n ? new FrameMeter(n, options.ComparePlain, host.World.DataPath) : null;
        var autoplay = options.AutoplayShots is { } shots ? new Autoplay(shots) : null;
        var lowMemory = new LowMemoryWatch();
        var adShow = options.ShowAd is { } adKind ? new AdShow(adKind == "rewarded") : null;
        for (int frame = 0; options.Frames is not { } max || frame < max; frame++)
        {
            if (Raylib.WindowShouldClose() || QuitSignals.Received || meter is { IsDone: true } || autoplay is { IsDone: true }) break;
            // From the first playable frame, and for the busy bank once it stands still.
            bool timed = meter is not null && bankSince is not null;
            if (timed) meter!.Begin();
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused && frame > 0)
            {
                focused = nowFocused;
                host.World.NotifyFocus(focused);
            }
            InputPump.Write(host.World.Input);
            // The pilot runs on every frame in the bank, as in the headless play: a screen that locks the stick (a
            // level-up, a spotlit button) waits for the pilot's press, which it makes only while it runs.
            if (bankSince is not null) autoplay?.Steer(host.World);
            host.Step(frame < 2 ? FirstFrameSeconds : Raylib.GetFrameTime());
            lowMemory.Check(host.World, Raylib.GetTime());
            if (!reported && BusyBank.IsInBank(host.World))
            {
                reported = true;
                bankSince = host.World.Clock.Time;
                ReportLaunch(Raylib.GetTime() - firstShown);
                if (options.SdkDialog) ShowSdkDialog();
                if (options.BusyBank && meter is not null) BusyBank.WarmUp(host, i => DrawNow(host.World, renderer, i));
            }
            // When nobody times it, the busy bank is topped up all along as the player empties the piles.
            if (options.BusyBank && bankSince is not null && meter is null && frame % BusyFillEvery == 0) BusyBank.Fill(host.World);
            if (bankSince is not null) adShow?.Step();
            if (autoplay?.ShotDue(host.World) is { } shot) SaveScreenshot(host.World, renderer, shot);
            InputPump.Poll(host.World.Input);
            renderer.Plain = timed && meter!.PlainNow;
            Raylib.BeginDrawing();
            renderer.Draw(host.World);
            Raylib.EndDrawing();
            firstShown ??= Raylib.GetTime();
            InputPump.Sample(host.World.Input);
            if (timed) meter!.End(renderer.Stats);
            // Timed frames run flat out: the frame cap would time the wait, not the work.
            if (options.BenchFrames is null)
            {
                frameDue = Math.Max(frameDue + FrameSeconds, Raylib.GetTime());
                InputPump.WaitUntil(host.World.Input, frameDue);
            }
        }
        meter?.Report(options.BusyBank ? $"busy bank, {Drovane.Game.Bank.BankCustomerManager.Instance?.CurrentCustomerCount ?? 0} customers" : "game", BusyBank.NoteCount(host.World));
    }

    /// <summary>Plays the whole game with the pilot and names a screenshot at each milestone and once a minute of play.</summary>
    private sealed class Autoplay
    {
        // A moment after a milestone, for what it brought to be on screen.
        private const int FramesAfterMilestone = 90;
        private const float ShotEverySeconds = 60f;

        private readonly string _folder;
        private GamePilot? _pilot;
        private readonly Queue<(string Name, int Frame)> _due = new();
        private int _frame;
        private float _nextMinute = ShotEverySeconds;
        private int _shots;

        public Autoplay(string folder) => _folder = folder;

        public bool IsDone { get; private set; }

        public void Steer(World world)
        {
            if (_pilot is null)
            {
                _pilot = new GamePilot(world, Drovane.Game.Run.InputManager.Joystick);
                _pilot.MilestoneReached += (what, at) => _due.Enqueue(($"{what}-{at:0}s", _frame + FramesAfterMilestone));
                Drovane.Game.Run.InputManager.Joystick = _pilot;
            }
            _pilot.Update();
            if (_pilot.IsDone && _due.Count == 0) IsDone = true;
        }

        /// <summary>The path of the screenshot to take this frame, if one is due.</summary>
        public string? ShotDue(World world)
        {
            if (_pilot is null) return null;
            _frame++;
            if (_due.TryPeek(out var next) && next.Frame <= _frame)
            {
                _due.Dequeue();
                return Name(next.Name);
            }
            if (_pilot.Reached.Count == 0 || world.Clock.Time < _nextMinute) return null;
            _nextMinute = world.Clock.Time + ShotEverySeconds;
            return Name("play");
        }

        private string Name(string what) => Path.Combine(_folder, $"{++_shots:000}-{what}.png");
    }

    private static void DrawNow(World world, WorldRenderer renderer, int frame)
    {
        if (frame % WarmUpDrawEvery != 0) return;
        Raylib.BeginDrawing();
        renderer.Draw(world);
        Raylib.EndDrawing();
    }

    /// <summary>The desktop's default program opens the link, with no shell between; a failure is only logged.</summary>
    private static void OpenLink(string url)
    {
        var start = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url } };
        try { System.Diagnostics.Process.Start(start)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { Log.Warning($"Could not open the link: {e.Message}"); }
    }

    private static void ShowSdkDialog() =>
        TalpexSdk.Talpex.ShowPopup("Talpex dialog", "A dialog of the SDK, drawn in the window.\nPick one.", "OK", "Cancel",
            answer => Log.Info($"The SDK dialog was answered {answer}"));

    private static void ReportLaunch(double? secondsSinceFirstShown)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var sinceLaunch = DateTime.Now - self.StartTime;
        Log.Info($"First playable frame {sinceLaunch.TotalMilliseconds:0} ms after launch, {secondsSinceFirstShown * 1000:0} ms after the first frame was shown; "
            + $"processor time {self.TotalProcessorTime.TotalMilliseconds:0} ms; resident memory {self.WorkingSet64 / (1024 * 1024)} MB");
    }

    /// <summary>
    /// What a presented frame leaves in the back buffer is undefined, so the last frame's state
    /// is drawn once more and read back before it is presented.
    /// </summary>
    private static void SaveScreenshot(World world, WorldRenderer renderer, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Raylib.BeginDrawing();
        renderer.Draw(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        InputPump.Sample(world.Input);
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"Could not save the screenshot to {path}");
    }
}
