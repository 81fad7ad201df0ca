using Drovane.Engine;

namespace Drovane.Engine.Tests.Support;

/// <summary>A world in a temp folder whose build list is the given scene builders; disposing it ends the world.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataPath;
    private readonly Dictionary<string, Rec> _byName = new();

    private TestWorld(Action<TestWorld>[] scenes)
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "drovane-engine-tests", Guid.NewGuid().ToString("N"));
        World = new World(_dataPath, randomSeed: 1);
        var builders = new List<SceneBuilder>();
        for (int i = 0; i < scenes.Length; i++)
        {
            var build = scenes[i];
            builders.Add(new DelegateSceneBuilder($"Scene{i}", _ => build(this)));
        }
        World.SetBuildList(builders);
    }

    public static TestWorld Create(params Action<TestWorld>[] scenes) => new(scenes);

    public World World { get; }

    /// <summary>"Name.Hook" lines written by every <see cref="Rec"/> of this world, in call order.</summary>
    public List<string> Events { get; } = new();

    public Rec this[string name] => _byName[name];

    public void StepFrames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>Loads a build position and runs the frame that completes it.</summary>
    public Scene Load(int buildIndex)
    {
        var op = World.LoadSceneAsync(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex));
        StepFrames(1);
        Assert.True(op.IsDone);
        return op.Scene!;
    }

    public Rec Add(string name, Rec? parent = null, bool active = true) => Add<Rec>(name, parent, active);

    public T Add<T>(string name, Rec? parent = null, bool active = true) where T : Rec, new()
    {
        var go = new GameObject(name, parent?.Transform, active);
        var rec = go.AddComponent(new T { Events = Events });
        _byName[name] = rec;
        return rec;
    }

    /// <summary>The events that are one of <paramref name="hooks"/>, in order.</summary>
    public List<string> Only(params string[] hooks) =>
        Events.Where(e => hooks.Contains(e[(e.IndexOf('.') + 1)..])).ToList();

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(_dataPath, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
