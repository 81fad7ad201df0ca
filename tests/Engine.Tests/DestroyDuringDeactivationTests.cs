/*
 * Checks that a component destroying itself while its object is switched off does not keep its
 * sibling or child from being deactivated.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class DestroyDuringDeactivationTests
{
    [Fact]
    public void A_component_destroying_itself_on_deactivation_hides_nothing_else_from_the_switch()
    {
        using var w = TestWorld.Create(t =>
        {
            var a = t.Add("A");
            a.GameObject.AddComponent(new Rec { Events = t.Events });
            t.Add("Child", parent: a);
        });
        w.Load(0);
        var a = w["A"];
        a.During = hook => { if (hook == "Deactivate") a.Destroy(); };
        // A's own recorder is at index 0, the unnamed sibling at 1.
        var sibling = (Rec)a.GameObject.Components[1];

        a.GameObject.SetActive(false);

        Assert.False(sibling.IsActiveAndEnabled);
        Assert.False(w["Child"].IsActiveAndEnabled);
        // One each from A, its sibling and the child.
        Assert.Equal(3, w.Only("Deactivate").Count);
    }
}
