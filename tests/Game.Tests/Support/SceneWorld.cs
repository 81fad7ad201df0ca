/*
 * Runs an engine World on a fresh temporary folder, with scenes addressed by their position in the
 * constructor's list; the constructor itself loads none of them.
 */
using Drovane.Engine;

namespace Drovane.Game.Tests.Support;

/// <summary>A bare world with a build list of small test scenes, for the foundation's own tests.</summary>
public sealed class SceneWorld : IDisposable
{
    private readonly string _dir = TestGame.NewDataFolder();

    public SceneWorld(params (string Name, Action<Scene> Build)[] scenes)
    {
        World = new World(_dir, randomSeed: TestGame.RandomSeed);
        World.SetBuildList(scenes.Select(s => (SceneBuilder)new DelegateSceneBuilder(s.Name, s.Build)).ToList());
    }

    public World World { get; }

    public void StepFrames(int frames, float delta = TestGame.Frame)
    {
        for (int i = 0; i < frames; i++) World.Step(delta);
    }

    public Scene Load(int index)
    {
        var op = World.LoadSceneAsync(index) ?? throw new ArgumentOutOfRangeException(nameof(index));
        // The request is asynchronous: this frame gives it a chance to complete before op.Scene is
        // read.
        World.Step(TestGame.Frame);
        return op.Scene!;
    }

    public void Unload(int index)
    {
        World.UnloadSceneAsync(index);
        World.Step(TestGame.Frame);
    }

    public void Dispose()
    {
        World.Dispose();
        // The world is disposed first, then its folder goes; an IOException leaves the folder
        // behind rather than failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
