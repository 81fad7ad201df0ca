/*
 * Checks loading, unloading and searching of scenes, which the world knows by build position,
 * meaning the order in which the builders are passed to TestWorld.Create. An unload is requested
 * first and carried out as frames are stepped, so the tests look at the state on both sides of
 * StepFrames. Recorder components write hook names to w.Events and are looked up by object name.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Position 0 holds P with its child C, position 1 holds Other; nothing is loaded until a test
    /// asks for it.
    /// </summary>
    private static TestWorld TwoScenes() => TestWorld.Create(
        t =>
        {
            var p = t.Add("P");
            t.Add("C", p);
        },
        t => t.Add("Other"));

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void Loading_an_unknown_build_position_gives_null(int buildIndex)
    {
        using var w = TwoScenes();

        Assert.Null(w.World.LoadSceneAsync(buildIndex));
        w.StepFrames(1);
        Assert.Single(w.World.LoadedScenes); // only the kept-across-scenes one
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_gives_null()
    {
        using var w = TwoScenes();
        Assert.Null(w.World.UnloadSceneAsync(0));
        Assert.Null(w.World.UnloadSceneAsync(7));

        w.Load(0);
        w.World.UnloadSceneAsync(0);
        w.StepFrames(1);

        // Position 0 is still known but no longer loaded, which gives null just as the unknown
        // position 7 does.
        Assert.Null(w.World.UnloadSceneAsync(0));
    }

    [Fact]
    public void Unloading_destroys_the_scenes_objects_after_their_deactivation_and_destroy_hooks()
    {
        using var w = TwoScenes();
        var first = w.Load(0);
        var second = w.Load(1);
        var gone = new EngineObject[] { w["P"], w["C"], w["P"].GameObject, w["C"].GameObject };
        w.Events.Clear();

        var op = w.World.UnloadSceneAsync(0);
        Assert.NotNull(op);
        Assert.All(gone, o => Assert.True(o.Exists()));
        w.StepFrames(2);

        Assert.True(op.IsDone);
        Assert.All(gone, o => Assert.False(o.Exists()));
        Assert.True(w["Other"].Exists());
        // Filtered by name: the order of the two hooks is checked for one object at a time, but
        // not the order between P and C.
        foreach (var name in new[] { "P", "C" })
            Assert.Equal(new[] { $"{name}.Deactivate", $"{name}.Destroy" }, w.Events.Where(e => e.StartsWith(name + ".")));
        Assert.Equal(2, w.Only("Tick").Count(e => e == "Other.Tick"));
        Assert.False(first.IsLoaded);
        Assert.Null(w.World.GetLoadedScene(0));
        Assert.Equal(new[] { w.World.Persistent, second }, w.World.LoadedScenes);
        Assert.Equal(1, w.World.ComponentCount);
    }

    [Fact]
    public void Objects_kept_across_scenes_outlive_their_scene()
    {
        using var w = TwoScenes();
        w.Load(0);
        // The call names the child, yet P survives with it and C keeps its parent, so the
        // hierarchy is moved whole.
        w.World.KeepAcrossScenes(w["C"].GameObject);

        w.World.UnloadSceneAsync(0);
        w.StepFrames(1);

        Assert.True(w["P"].Exists() && w["C"].Exists());
        Assert.Same(w.World.Persistent, w["C"].GameObject.Scene);
        Assert.Same(w["P"].Transform, w["C"].Transform.Parent);
        Assert.DoesNotContain(w.Events, e => e.EndsWith(".Destroy"));
        Assert.Contains("C.Tick", w.Events.TakeLast(4));
    }

    [Fact]
    public void FindFirst_finds_only_active_live_components_of_loaded_scenes()
    {
        using var w = TestWorld.Create(
            t =>
            {
                // Added ahead of Shown, so a search in that order that ignored activity would meet
                // it first.
                t.Add<MarkedRec>("Hidden", active: false);
                t.Add<MarkedRec>("Shown");
            },
            t => t.Add<MarkedRec>("Later"));
        w.Load(0);
        w.Load(1);

        Assert.Same(w["Shown"], w.World.FindFirst<IMarker>());
        Assert.Same(w["Shown"], w.World.FindFirst<MarkedRec>());
        Assert.Null(w.World.FindFirst<RecP1>());

        w.World.UnloadSceneAsync(0);
        w.StepFrames(1);
        Assert.Same(w["Later"], w.World.FindFirst<IMarker>());

        w["Later"].Destroy();
        // No frame is stepped in between: a destroyed component stops being found at once.
        Assert.Null(w.World.FindFirst<IMarker>());
    }
}
