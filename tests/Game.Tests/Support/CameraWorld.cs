using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.UI;

namespace Drovane.Game.Tests.Support;

/// <summary>
/// The game's camera rig with the managers it asks (input, screens, scenes, settings), a blocking popup,
/// a region of "all canvases", and three look targets A, B and C. More scenes can follow it in the build list.
/// Looks asked through <see cref="Look"/> write "X start", "X shown", "X waited" and "X end" lines.
/// </summary>
public sealed class CameraWorld : IDisposable
{
    public CameraWorld(params (string Name, Action<Scene> Build)[] more)
    {
        foreach (var (name, _) in more) if (Enum.TryParse<SceneType>(name, out var type)) _sceneTypes.Add(type);
        W = new SceneWorld([("Cameras", _ => Build()), .. more]);
        W.Load(0);
        W.StepFrames(1);
    }

    public SceneWorld W { get; }
    public World World => W.World;
    public CameraManager Rig { get; private set; } = null!;
    public UIContent Popup { get; private set; } = null!;
    public UIPartDisappearer AllCanvases { get; private set; } = null!;
    public Dictionary<string, Transform> Targets { get; } = new();
    public List<string> Events { get; } = new();

    public CameraBrain Brain => Rig.brain!;
    public VirtualCamera? Live => Brain.ActiveVirtualCamera;
    public int Frame => World.Clock.FrameCount;
    public static bool Locked => InputManager.IsJoystickLocked;

    private readonly List<SceneType> _sceneTypes = new();
    private int _asked;

    private void Build()
    {
        // The scenes that follow, named after a scene type, are the manager's scenes of that type.
        new GameObject("GameSceneManager").AddComponent(new GameSceneManager { sceneContainers = SceneKit.Containers(1, _sceneTypes) });
        new GameObject("GameManager").AddComponent(new GameManager { allSettings = SettingsContainer.LoadDefaults() });
        new GameObject("InputManager").AddComponent<InputManager>();
        Popup = new GameObject("Popup").AddComponent<UIContent>();
        new GameObject("UIManager").AddComponent(new UIManager { nonConflictAbleContents = [Popup] });
        var region = new GameObject("AllCanvases");
        AllCanvases = region.AddComponent(new UIPartDisappearer { uiPartType = UIPartType.AllCanvases, canvasGroup = region.AddComponent<CanvasGroup>() });
        Rig = CameraRigBuilder.Build(new Vector3(0f, 20f, -20f), Vector3.Zero, Rgba.Black);
        Targets["A"] = new GameObject("A", new Vector3(10f, 0f, 0f)).Transform;
        Targets["B"] = new GameObject("B", new Vector3(-10f, 0f, 0f)).Transform;
        Targets["C"] = new GameObject("C", new Vector3(0f, 0f, 15f)).Transform;
    }

    /// <summary>Asks for a look at target <paramref name="name"/> that writes its progress to <see cref="Events"/>.</summary>
    public void Look(string name, float wait = 0.5f, float blend = 0.5f, LookData? data = null, bool subscribeAsFirst = false,
        bool lockInput = true, bool byPassPopUpControl = false, bool zoom = false, float zoomValue = 0.65f, Func<bool>? until = null)
    {
        var target = Targets.GetValueOrDefault(name);
        data ??= new LookData(target!);
        _asked++;
        CameraManager.LookTarget(data, wait, blend, zoom: zoom, zoomValue: zoomValue,
            onBeforeBlendStart: () => Log(name, "start"),
            onBlendFinished: () => Log(name, "shown"),
            waitOnBlendTillThisCondition: until,
            onWaitFinished: () => Log(name, "waited"),
            onComplete: () => Log(name, "end"),
            lockInput: lockInput, byPassPopUpControl: byPassPopUpControl, subscribeAsFirst: subscribeAsFirst);
    }

    private void Log(string name, string what) => Events.Add($"{name} {what}@{Frame}");

    /// <summary>The looks that reached <paramref name="what"/>, in order.</summary>
    public List<string> Of(string what) =>
        Events.Where(e => e.Contains($" {what}@", StringComparison.Ordinal)).Select(e => e[..e.IndexOf(' ')]).ToList();

    public int FrameOf(string name, string what) =>
        int.Parse(Events.Single(e => e.StartsWith($"{name} {what}@", StringComparison.Ordinal)).Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);

    public void Seconds(float seconds) => W.StepFrames((int)MathF.Ceiling(seconds / TestGame.Frame - 1e-4f));

    public bool RunUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        int frames = (int)(maxSeconds / TestGame.Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            W.StepFrames(1);
        }
        return condition();
    }

    /// <summary>Runs until every look asked through <see cref="Look"/> has ended, none runs and the view has settled on the main camera.</summary>
    public void RunUntilIdle()
    {
        Assert.True(RunUntil(() => !CameraManager.IsCameraLooking && Of("end").Count == _asked && Live == Rig.mainVCamera && !Brain.IsBlending));
    }

    /// <summary>Loads the following scene of <paramref name="type"/> through the scene manager, as a scene change does.</summary>
    public void LoadScene(SceneType type) => SceneKit.Load(type, c => RunUntil(c));

    public void UnloadScene(SceneType type) => SceneKit.Unload(type, c => RunUntil(c));

    public void Dispose() => W.Dispose();
}
