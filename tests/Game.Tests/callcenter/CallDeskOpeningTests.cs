/*
 * Checks which child objects of a call desk are active, and at what size, in a running game. Both
 * tests start the game through the kits, step some frames and look props up by name with Prop. One
 * starts with the desk already bought, the other pays for it while the game runs and watches the
 * props grow.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>A call desk's props come in with its unlock; a new desk adds the tray the folder machine's state calls for.</summary>
public sealed class CallDeskOpeningTests
{
    /// <summary>
    /// Searches the desk's transforms parent first and takes the first match, inactive objects
    /// included, which the hidden tray needs. A name that is not there throws.
    /// </summary>
    private static GameObject Prop(BuildingType desk, string name)
    {
        return Walk(DropZoneKit.Building(desk).Transform).First(t => t.GameObject.Name == name).GameObject;

        static IEnumerable<Transform> Walk(Transform t) => t.Children.SelectMany(Walk).Prepend(t);
    }

    [Theory]
    [InlineData(true, "FolderTray", "EmptyTray")]
    [InlineData(false, "EmptyTray", "FolderTray")]
    public void A_desk_bought_in_an_earlier_run_shows_its_props_and_the_tray_of_the_folder_machines_state(bool machineBought, string shown, string hidden)
    {
        BuildingType[] bought = machineBought ? [BuildingType.FolderMachine, BuildingType.NewCallDesk1] : [BuildingType.NewCallDesk1];
        using var game = CallCenterKit.StartWithBought(CallCenterKit.NewCallCenter, bought);
        game.StepFrames(2);

        var animator = Assert.IsType<CallDropZoneOpeningObjectsAnimator>(DropZoneKit.Zone(BuildingType.NewCallDesk1).dropZoneOpeningObjectsAnimator);
        Assert.True(animator.HasAdded);
        Assert.True(Prop(BuildingType.NewCallDesk1, "Monitor").ActiveInHierarchy);
        Assert.True(Prop(BuildingType.NewCallDesk1, shown).ActiveInHierarchy);
        // ActiveSelf shows that the tray itself is switched off, not merely placed under an
        // inactive parent.
        Assert.False(Prop(BuildingType.NewCallDesk1, hidden).ActiveSelf);
    }

    [Fact]
    public void A_desk_unlocked_in_play_brings_its_props_in_one_after_another_to_their_full_size()
    {
        using var game = CallCenterKit.Start(more: new() { ["bank_1xcall_desk_1"] = DropZoneKit.Rule(50) });
        game.StepFrames(2);
        var zone = DropZoneKit.Zone(BuildingType.CallDesk1);
        var monitor = Prop(BuildingType.CallDesk1, "Monitor");
        var lamp = Prop(BuildingType.CallDesk1, "Lamp");
        Assert.False(monitor.ActiveSelf);

        DropZoneKit.SetMoney(1_000_000);
        CallCenterKit.Warp(zone.Transform.Position);
        Assert.True(game.RunUntil(() => monitor.ActiveInHierarchy, maxFrames: 600));
        // This is the first frame with the monitor active. If the props came in together at full
        // size, both halves would be false.
        Assert.True(monitor.Transform.LocalScale.X < 1f || !lamp.ActiveSelf, "the props grow in one by one");
        game.RunFor(2f);
        Assert.True(lamp.ActiveInHierarchy);
        Assert.Equal(Vector3.One, monitor.Transform.LocalScale);
        Assert.Equal(Vector3.One, lamp.Transform.LocalScale);
        Assert.Equal(0.96f, lamp.Transform.LocalPosition.Y, 3);
    }
}
