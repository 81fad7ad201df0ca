/*
 * Checks that a component is told Activate or Deactivate only when its effective state changes,
 * which depends on its own switch, its object's and those of the objects above it. The theory
 * loads one small scene, applies a row of Changes and compares the recorded events; the fact
 * checks that ticks follow the same state. Loading records events too, so the list is cleared
 * before the change under test.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class ActivationTests
{
    /// <summary>
    /// Each row is a label, a change and the complete event list in order, parent before child.
    /// With P off, switching C off records nothing because C is already inactive, so turning P back
    /// on yields P.Activate alone.
    /// </summary>
    public static TheoryData<string, Action<TestWorld>, string[]> Changes => new()
    {
        { "object off", w => w["C"].GameObject.SetActive(false), ["C.Deactivate"] },
        { "object off twice", w => { w["C"].GameObject.SetActive(false); w["C"].GameObject.SetActive(false); }, ["C.Deactivate"] },
        { "object off and on", w => { w["C"].GameObject.SetActive(false); w["C"].GameObject.SetActive(true); }, ["C.Deactivate", "C.Activate"] },
        { "parent off", w => w["P"].GameObject.SetActive(false), ["P.Deactivate", "C.Deactivate"] },
        {
            "parent off and on",
            w => { w["P"].GameObject.SetActive(false); w["P"].GameObject.SetActive(true); },
            ["P.Deactivate", "C.Deactivate", "P.Activate", "C.Activate"]
        },
        {
            "child switched off while its parent is off stays off",
            w => { w["P"].GameObject.SetActive(false); w["C"].GameObject.SetActive(false); w["P"].GameObject.SetActive(true); },
            ["P.Deactivate", "C.Deactivate", "P.Activate"]
        },
        { "component disabled", w => w["C"].Enabled = false, ["C.Deactivate"] },
        { "component disabled and enabled", w => { w["C"].Enabled = false; w["C"].Enabled = true; }, ["C.Deactivate", "C.Activate"] },
        {
            "disabled component ignores its object going off and on",
            w => { w["C"].Enabled = false; w["C"].GameObject.SetActive(false); w["C"].GameObject.SetActive(true); },
            ["C.Deactivate"]
        },
        { "moved under an inactive object", w => w["C"].Transform.SetParent(w["Off"].Transform), ["C.Deactivate"] },
        { "moved out from under an inactive parent", w => { w["P"].GameObject.SetActive(false); w["C"].Transform.SetParent(null); }, ["P.Deactivate", "C.Deactivate", "C.Activate"] },
        { "component destroyed", w => w["C"].Destroy(), ["C.Deactivate", "C.Destroy"] },
        { "object destroyed", w => w["C"].GameObject.Destroy(), ["C.Deactivate", "C.Destroy"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Activation_hooks_follow_every_change(string change, Action<TestWorld> act, string[] expected)
    {
        using var w = TestWorld.Create(t =>
        {
            var p = t.Add("P");
            t.Add("C", p);
            t.Add("Off", active: false);
        });
        w.Load(0);
        w.Events.Clear();

        act(w);

        // Compares count and order; the message names the row and lists what was really recorded.
        Assert.True(expected.SequenceEqual(w.Events), $"{change}: {string.Join(", ", w.Events)}");
    }

    [Fact]
    public void An_inactive_component_gets_no_ticks_and_ticks_again_when_back_on()
    {
        using var w = TestWorld.Create();
        var rec = w.Add("A");
        w.StepFrames(1);
        rec.GameObject.SetActive(false);
        w.StepFrames(2);
        // One tick came from the frame before the switch and none from the two inactive frames;
        // two more after reactivation make three.
        Assert.Single(w.Only("Tick"));

        rec.GameObject.SetActive(true);
        w.StepFrames(2);

        Assert.Equal(3, w.Only("Tick").Count);
        Assert.Equal(3, w.Only("LateTick").Count);
        Assert.True(rec.IsActiveAndEnabled);
    }
}
