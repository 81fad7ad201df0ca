/*
 * Verifies when components receive their lifecycle hooks and in which order, by comparing a log of
 * "name.hook" entries with the expected sequence. Recorder components are added either by a scene
 * builder, which runs when its scene is loaded, or straight into the running world. Frames are
 * then stepped, and objects are switched on and off between them. Several tests clear the log
 * midway, so their final checks cover only what happened after that point.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Mixes execution orders down the hierarchy, with a child that runs before its parent, so
    /// hierarchy order and execution order cannot be mistaken for each other. It makes four
    /// recorders; the prefix keeps names apart when two scenes load.
    /// </summary>
    private static void TwoLevelScene(TestWorld t, string prefix)
    {
        var root = t.Add<RecP1>(prefix + "Root");
        t.Add<RecM335>(prefix + "Child", root);
        t.Add<RecM1>(prefix + "Grandchild", t[prefix + "Child"]);
        t.Add(prefix + "Sibling");
    }

    [Fact]
    public void Scene_load_runs_nothing_until_the_next_step_then_creates_everything_before_any_first_frame()
    {
        using var w = TestWorld.Create(t => TwoLevelScene(t, "A"), t => TwoLevelScene(t, "B"));
        var a = w.World.LoadSceneAsync(0)!;
        var b = w.World.LoadSceneAsync(1)!;

        Assert.False(a.IsDone);
        Assert.Null(w.World.GetLoadedScene(0));
        Assert.Empty(w.Events);

        w.StepFrames(1);

        Assert.True(a.IsDone && b.IsDone);
        Assert.True(a.Scene!.IsLoaded && b.Scene!.IsLoaded);
        // Each entry is paired with its place in the log, so the last creation across both scenes
        // can be compared with the earliest first frame.
        var creates = w.Events.Select((e, i) => (e, i)).Where(x => x.e.EndsWith(".Create")).ToList();
        var firstFrames = w.Events.Select((e, i) => (e, i)).Where(x => x.e.EndsWith(".FirstFrame")).ToList();
        Assert.Equal(8, creates.Count);
        Assert.Equal(8, firstFrames.Count);
        Assert.True(creates.Max(x => x.i) < firstFrames.Min(x => x.i), string.Join(", ", w.Events));
    }

    [Fact]
    public void Each_component_gets_its_hooks_in_order_first_frame_once_and_before_its_first_tick()
    {
        using var w = TestWorld.Create(t => TwoLevelScene(t, "A"));
        w.Load(0);
        // Loading already runs one frame, which is why the expected list has two Tick and LateTick
        // pairs after a single extra step.
        w.StepFrames(1);

        foreach (var name in new[] { "ARoot", "AChild", "AGrandchild", "ASibling" })
        {
            var own = w.Events.Where(e => e.StartsWith(name + ".")).ToList();
            Assert.Equal(
                new[] { "Create", "Activate", "FirstFrame", "Tick", "LateTick", "Tick", "LateTick" }.Select(h => $"{name}.{h}"),
                own);
        }
    }

    [Theory]
    [MemberData(nameof(Hooks.OfSceneLoad), MemberType = typeof(Hooks))]
    public void Scene_hooks_follow_execution_order_then_the_order_objects_were_made(string hook)
    {
        using var w = TestWorld.Create(t =>
        {
            t.Add<RecP1>("p1");
            t.Add("zeroA");
            t.Add<RecM333>("m333");
            t.Add<RecInheritsM335>("inherits335");
            t.Add<RecM1>("m1");
            t.Add<RecM335>("m335");
            t.Add("zeroB");
            t.Add<RecM334>("m334");
            t.Add<RecOverridesP5>("overrides5");
        });
        w.Load(0);

        // Ties fall back to creation order: inherits335 was made before m335 and zeroA before
        // zeroB. A subclass without an order of its own takes its base's place, while overrides5
        // runs after p1.
        Assert.Equal(
            new[] { "inherits335", "m335", "m334", "m333", "m1", "zeroA", "zeroB", "p1", "overrides5" }.Select(n => $"{n}.{hook}"),
            w.Only(hook));
    }

    [Fact]
    public void Ticks_keep_execution_order_for_components_added_in_later_frames_and_reactivated_ones()
    {
        using var w = TestWorld.Create();
        w.Add<RecP1>("p1");
        w.Add("zero");
        w.StepFrames(1);
        w.Add<RecM335>("m335");
        w.Add<RecM1>("m1");
        w.StepFrames(1);
        w["m335"].Enabled = false;
        w["zero"].GameObject.SetActive(false);
        w.StepFrames(1);
        // These two come back in the opposite order to their execution order, so a list that
        // merely appended returning components would fail the check.
        w["zero"].GameObject.SetActive(true);
        w["m335"].Enabled = true;
        w.Events.Clear();

        w.StepFrames(1);

        Assert.Equal(new[] { "m335.Tick", "m1.Tick", "zero.Tick", "p1.Tick" }, w.Only("Tick"));
        Assert.Equal(new[] { "m335.LateTick", "m1.LateTick", "zero.LateTick", "p1.LateTick" }, w.Only("LateTick"));
    }

    [Fact]
    public void Objects_made_inactive_are_created_only_when_first_activated()
    {
        using var w = TestWorld.Create(t =>
        {
            t.Add("On");
            var off = t.Add("Off", active: false);
            // The child is not inactive itself; its parent alone keeps it from being created.
            t.Add("OffChild", off);
        });
        w.Load(0);
        w.StepFrames(2);
        Assert.DoesNotContain(w.Events, e => e.StartsWith("Off"));

        w["Off"].GameObject.SetActive(true);
        // Activation runs these hooks inside the call, with no frame stepped, and the parent
        // finishes both of its hooks before the child starts.
        Assert.Equal(new[] { "Off.Create", "Off.Activate", "OffChild.Create", "OffChild.Activate" }, w.Events.Where(e => e.StartsWith("Off")));

        w.Events.Clear();
        w.StepFrames(1);
        // Switching off and on again must not repeat Create or FirstFrame. The log was cleared
        // before the first of the two frames, so the checks below would see a repeat.
        w["Off"].GameObject.SetActive(false);
        w["Off"].GameObject.SetActive(true);
        w.StepFrames(1);

        Assert.Equal(
            new[] { "Off.FirstFrame", "OffChild.FirstFrame", "Off.Tick", "OffChild.Tick" },
            w.Events.Where(e => e.StartsWith("Off")).Take(4));
        Assert.Equal(new[] { "Off.FirstFrame", "OffChild.FirstFrame" }, w.Only("FirstFrame"));
        Assert.DoesNotContain(w.Events, e => e.EndsWith(".Create"));
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_gets_it_only_once_it_is_back_on()
    {
        using var w = TestWorld.Create();
        var rec = w.Add("A");
        rec.Enabled = false;
        w.StepFrames(2);
        // Adding to a running world creates and activates at once, so switching off straight away
        // logs a Deactivate. The two frames that follow add nothing.
        Assert.Equal(new[] { "A.Create", "A.Activate", "A.Deactivate" }, w.Events);

        rec.Enabled = true;
        w.StepFrames(1);

        Assert.Equal(new[] { "A.Create", "A.Activate", "A.Deactivate", "A.Activate", "A.FirstFrame", "A.Tick", "A.LateTick" }, w.Events);
    }

    [Fact]
    public void Focus_pause_and_quit_notices_reach_every_created_component_once()
    {
        using var w = TestWorld.Create();
        w.Add("A");
        // Disabled after its creation, this component still receives the notices; the one below is
        // inactive from the start, was never created, and receives none.
        w.Add("Disabled").Enabled = false;
        w.Add("Never", active: false);
        w.StepFrames(1);
        w.Events.Clear();

        w.World.NotifyFocus(false);
        w.World.NotifyPause(true);
        w.World.Quit();
        // The second call must add nothing to the log.
        w.World.Quit();

        Assert.Equal(new[] { "A.Focus", "Disabled.Focus", "A.Pause", "Disabled.Pause", "A.Quit", "Disabled.Quit" }, w.Events);
        Assert.False(w.World.HasFocus);
    }
}
