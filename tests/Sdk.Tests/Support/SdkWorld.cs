using System.Numerics;
using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;

namespace TalpexSdk.Tests.Support;

/// <summary>A world on a data folder of its own, stepped at 1/60 s, for the SDK's own objects.</summary>
public sealed class SdkWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsFolder;

    public SdkWorld(string? dataPath = null, TimeProvider? clock = null)
    {
        _ownsFolder = dataPath is null;
        DataPath = dataPath ?? NewFolder();
        Clock = clock ?? new FakeTimeProvider(new DateTimeOffset(2026, 12, 29, 10, 0, 0, TimeSpan.Zero));
        World = new World(DataPath, Clock, randomSeed: 1);
    }

    public static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drovane-sdk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public string DataPath { get; }
    public TimeProvider Clock { get; }
    public World World { get; }
    public string SdkFolder => Path.Combine(DataPath, TalpexCore.DataFolderName);

    public void StepFrames(int n, float dt = Frame)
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
        var canvas = rect.Canvas!;
        var screen = World.Input.ScreenSize;
        var placement = CanvasPlacement.OnScreen(canvas, screen);
        var (min, max) = rect.CanvasRect(placement.CanvasSize);
        ClickAt(placement.ToScreen((min + max) * 0.5f));
    }

    public void ClickAt(Vector2 at)
    {
        World.Input.SetPointer(at, held: true);
        StepFrames(1);
        World.Input.SetPointer(at, held: false);
        StepFrames(1);
    }

    public void Dispose()
    {
        World.Dispose();
        if (!_ownsFolder) return;
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
