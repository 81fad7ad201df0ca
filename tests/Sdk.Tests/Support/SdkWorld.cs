using Drovane.Engine;
using TalpexSdk;

namespace TalpexSdk.Tests.Support;

/// <summary>
/// A world on a temporary data folder with what the SDK sets up before the first scene (its folder and the
/// main-thread dispatcher), stepped at 1/60 s; it records every log line written while it runs.
/// </summary>
public sealed class SdkWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsFolder;

    private SdkWorld(string dataPath, TimeProvider? clock, bool ownsFolder)
    {
        DataPath = dataPath;
        _ownsFolder = ownsFolder;
        Log.Written += OnWritten;
        World = new World(dataPath, clock, randomSeed: 1);
        FileUtils.CreateDataFolder();
        Dispatcher = MainThreadDispatcher.Instance;
    }

    /// <summary>Starts a run; give the folder of an earlier run to see what it left (the folder then stays).</summary>
    public static SdkWorld Start(string? dataPath = null, TimeProvider? clock = null, string? settingsJson = null)
    {
        bool owns = dataPath is null;
        dataPath ??= NewDataFolder();
        if (settingsJson is not null) File.WriteAllText(Path.Combine(dataPath, TalpexSettings.FileName), settingsJson);
        return new SdkWorld(dataPath, clock, owns);
    }

    /// <summary>Settings that choose the Debug level: a test that asserts an ordinary line sets the level it asserts, in every build.</summary>
    public const string DebugLog = "{\"logLevel\": \"Debug\"}";

    public static string NewDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drovane-sdk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public World World { get; }
    public string DataPath { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public string SdkFolder => Path.Combine(DataPath, FileUtils.MainFolderName);

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    private void OnWritten(LogLevel level, string message)
    {
        lock (Lines) Lines.Add((level, message));
    }

    public List<string> LinesAt(LogLevel atLeast)
    {
        lock (Lines) return Lines.Where(l => l.Level >= atLeast).Select(l => l.Message).ToList();
    }

    public void StepFrames(int n = 1, float dt = Frame)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>The SDK core made and its plugin up, as start-up leaves it one frame after it began.</summary>
    public TalpexCore StartCore()
    {
        Talpex.Initialize();
        StepFrames(1);
        return TalpexCore.Instance;
    }

    /// <summary>Presses and releases the pointer on the middle of the button, as a mouse click does.</summary>
    public void Click(UIButton button)
    {
        var rect = button.GetComponent<UIRect>()!;
        var placement = CanvasPlacement.OnScreen(rect.Canvas!, World.Input.ScreenSize);
        var (min, max) = rect.CanvasRect(placement.CanvasSize);
        ClickAt(placement.ToScreen((min + max) * 0.5f));
    }

    public void ClickAt(System.Numerics.Vector2 at)
    {
        World.Input.SetPointer(at, held: true);
        StepFrames(1);
        World.Input.SetPointer(at, held: false);
        StepFrames(1);
    }

    public void Dispose()
    {
        World.Dispose();
        Log.Written -= OnWritten;
        if (!_ownsFolder) return;
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>Deletes a folder made with <see cref="NewDataFolder"/>.</summary>
    public static void DeleteFolder(string dataPath)
    {
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
    }
}
