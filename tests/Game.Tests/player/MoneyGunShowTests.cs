/*
 * Runs a bank game with the spawned player and checks how the money gun, its lid and the player's
 * arms follow one another. A test starts the game first and then builds a Rig, which finds the
 * live player through the global object manager and reads gun and animator state from it. Placing
 * a MoneyStack on the player sets the gun to work, and moving the stack away ends the contact.
 * ShowAgain and Hold put the gun away and bring it back, while RunUntilFirstNoteTaken steps one
 * frame at a time to check the order of opening and taking.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests;

/// <summary>The player's own gun, with its real animator stepping: showing, opening, taking notes, closing and hiding.</summary>
public class MoneyGunShowTests
{
    private const int HandsLayer = 1;
    /// <summary>
    /// ShowAgain locks and releases the gun under this one key. Releasing a different key would
    /// leave the lock in place and the gun hidden.
    /// </summary>
    private const int TestKey = 4242;

    /// <summary>
    /// The player is looked up once, when the rig is built, so a started game must already exist.
    /// The properties look their objects up again on each read, so they follow the current state.
    /// </summary>
    private sealed class Rig(TestGame game)
    {
        public readonly TestGame Game = game;
        public readonly PlayerCharacter Player = GlobalObjectManager.Instance!.player!;
        public MoneyGun Gun => ((PlayerMoneyTransporterHandler)Player.moneyTransporterHandler!).moneyGun!;
        public PlayerAnimatorController Controller => Player.PlayerAnimatorController!;
        public Animator Animator => Controller.animator!;
        public Transform Model => Gun.model!.Transform;
        public Transform Lid => Gun.moneyTransporterAnimatorController.lid!;

        public bool Has(string parameter) => Animator.GetBool(parameter);

        /// <summary>
        /// A blend still in progress counts as not being in the state, even if the current state's
        /// hash already matches.
        /// </summary>
        public bool HandsIn(string state) =>
            Animator.GetCurrentState(HandsLayer).NameHash == Animator.NameToId(state) && !Animator.IsInTransition(HandsLayer);

        /// <summary>Shown, lid open and the player's arms fully in the open pose.</summary>
        public bool HeldOpen => Gun.IsShown && Gun.moneyTransporterAnimatorController.isCompletelyOpened
            && Controller.isMoneyTransporterAnimCompletelyOpened;

        /// <summary>
        /// Rotation about the lid's local Z axis in degrees: the tests expect 90 when open and 0
        /// when closed.
        /// </summary>
        public float LidAngle => Angles.ToEuler(Lid.LocalRotation).Z;
    }

    private static WorldMoney Note() => new GameObject("Note").AddComponent(new WorldMoney { currencyType = CurrencyType.Money });

    /// <summary>
    /// The capacity is set before the notes go in, and the results of TryAddItem are dropped, so
    /// keep the count within 100. MoneyStack is added last and receives the pile already filled.
    /// </summary>
    private static MoneyStack StackAt(Vector3 at, int notes)
    {
        var go = new GameObject("MoneyStack");
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        var pile = go.AddComponent<LayoutedStack<WorldMoney>>();
        pile.SetCapacity(100);
        for (int i = 0; i < notes; i++) pile.TryAddItem(Note());
        return go.AddComponent(new MoneyStack { moneys = pile });
    }

    /// <summary>Puts the gun away and brings it back, so the show starts now.</summary>
    private static void ShowAgain(Rig rig)
    {
        rig.Gun.SetTransporter(false, TestKey);
        // Half a second passes under the lock, so the show that follows is timed from a gun
        // already put away.
        rig.Game.RunFor(0.5f);
        rig.Gun.SetTransporter(true, TestKey);
    }

    /// <summary>Steps until a note leaves the pile; false when the gun was not held open as it took it, or never opened on the way.</summary>
    private static bool RunUntilFirstNoteTaken(Rig rig, MoneyStack stack)
    {
        int notes = stack.NoteCount;
        bool sawOpening = false;
        for (int frame = 0; frame < 300; frame++)
        {
            // Read before the step, because the note leaves during it. Read afterwards, the value
            // would describe the frame after the take and could hide a note taken too early.
            bool heldOpen = rig.HeldOpen;
            // Needs at least one frame where the arms were told to open but gun and arms were not
            // yet fully open. A gun that was open from the start therefore gives false.
            if (rig.Has("IsCaseOpened") && !heldOpen) sawOpening = true;
            rig.Game.StepFrames(1);
            if (stack.NoteCount < notes) return heldOpen && sawOpening;
        }
        return false;
    }

    [Fact]
    public void The_gun_shows_before_it_opens_and_opens_fully_before_it_takes_a_note()
    {
        using var game = TestGame.StartInBank();
        var rig = new Rig(game);
        Assert.True(rig.Has("HasMoneyGun"));
        ShowAgain(rig);
        Assert.True(rig.Has("HasCase"));
        Assert.False(rig.Gun.IsShown);

        // The tool waits, then grows into the hands.
        game.RunFor(PlayerMoneyTransporter<MoneyGunStack, MoneyGunAnimatorController>.ShowDelay - 0.05f);
        // Sampled 0.05 s before the delay runs out, so the model must still have no size.
        Assert.Equal(0f, rig.Model.LocalScale.X, 3);
        Assert.True(game.RunUntil(() => rig.Gun.IsShown, maxFrames: 60));
        Assert.Equal(1f, rig.Model.LocalScale.X, 3);
        Assert.True(rig.Gun.model!.ActiveSelf);
        Assert.False(rig.Has("IsCaseOpened"));

        // At a pile: the lid and the arms open, and the first note moves only once both have.
        var stack = StackAt(rig.Player.Transform.Position, 12);
        Assert.True(RunUntilFirstNoteTaken(rig, stack));
        Assert.True(rig.Gun.IsInteracting);
        Assert.True(rig.HandsIn(PlayerAnimatorController.MoneyGunOpenedState));
        Assert.Equal(90f, rig.LidAngle, 1);

        // Notes come one per interval.
        int before = rig.Gun.moneys.BarCount;
        game.RunFor(1f);
        float interval = rig.Gun.moneyCollectDurations.addItemInterval;
        // The count may be one off either way, because the second need not start on an interval
        // boundary. With an interval of 0.25 s, 3 to 5 notes would pass.
        Assert.InRange(rig.Gun.moneys.BarCount - before, (int)(1f / interval) - 1, (int)(1f / interval) + 1);
    }

    [Fact]
    public void Walking_off_the_pile_closes_the_lid_and_the_arms_once_the_last_note_has_flown_in()
    {
        using var game = TestGame.StartInBank();
        var rig = new Rig(game);
        var stack = StackAt(rig.Player.Transform.Position, 30);
        // Fewer than 28 of 30 means at least three notes have left the pile, so some are still in
        // the air when it is moved.
        Assert.True(game.RunUntil(() => stack.NoteCount < 28, maxFrames: 300));

        // Moving the pile rather than the player ends the contact without any stick input.
        stack.Transform.Position = new Vector3(200f, 0f, 200f);
        game.StepFrames(2);
        // The notes already on their way keep the gun open.
        Assert.True(rig.Gun.moneys.isThereAnyAnimRunning);
        Assert.True(rig.Gun.IsInteracting);
        Assert.True(rig.Has("IsCaseOpened"));

        Assert.True(game.RunUntil(() => !rig.Gun.IsInteracting, maxFrames: 60));
        Assert.False(rig.Gun.moneys.isThereAnyAnimRunning);
        Assert.False(rig.Has("IsCaseOpened"));
        Assert.False(rig.Controller.isMoneyTransporterAnimCompletelyOpened);
        Assert.False(rig.Gun.moneyTransporterAnimatorController.isCompletelyOpened);
        // The flags above drop at once, but the lid and arms need this time to swing back before
        // their pose is checked.
        game.RunFor(0.5f);
        Assert.True(rig.HandsIn("Free"));
        Assert.Equal(0f, rig.LidAngle, 1);
        // Closed, not put away.
        Assert.True(rig.Gun.IsShown);
        Assert.True(rig.Has("HasCase"));
    }

    /// <summary>What keeps the gun put away: a pose that needs the hands, another room, another outfit.</summary>
    public enum Pose { PushingCart, Throwing, WorkingAtBuilding, InTheMine, MineSkin }

    /// <summary>
    /// Switching a pose off restores the normal state: the bank room, the bank skin or no building
    /// animation.
    /// </summary>
    private static void Hold(PlayerAnimatorController controller, Pose pose, bool on)
    {
        switch (pose)
        {
            case Pose.PushingCart: controller.CarryObject(on); break;
            case Pose.Throwing: controller.SetThrowing(on); break;
            case Pose.InTheMine: GameManager.ChangeRoomType(on ? RoomType.Mine : RoomType.Bank); break;
            case Pose.MineSkin: SkinManager.ChangeSkin(on ? SkinType.Mine : SkinType.Bank); break;
            // WorkingAtBuilding is handled here. A new Pose value without its own case would also
            // land here and test the checkout animation instead.
            default: controller.SetBuildingAnimationType(on ? BuildingAnimationType.Checkout : BuildingAnimationType.None); break;
        }
    }

    [Theory]
    [InlineData(Pose.PushingCart)]
    [InlineData(Pose.Throwing)]
    [InlineData(Pose.WorkingAtBuilding)]
    [InlineData(Pose.InTheMine)]
    [InlineData(Pose.MineSkin)]
    public void A_lock_puts_the_open_gun_away_and_releasing_it_brings_the_gun_back_to_work(Pose pose)
    {
        using var game = TestGame.StartInBank();
        var rig = new Rig(game);
        var stack = StackAt(rig.Player.Transform.Position, 40);
        // Waits until a note has gone and the gun is held open, so the lock hits a gun in the
        // middle of its work.
        Assert.True(game.RunUntil(() => rig.HeldOpen && stack.NoteCount < 40, maxFrames: 300));

        Hold(rig.Controller, pose, true);
        // No frame is stepped after the lock, so these four states must change within the call
        // itself. Only the model gets time to disappear.
        Assert.False(rig.Gun.IsActive);
        Assert.False(rig.Gun.IsShown);
        Assert.False(rig.Has("HasCase"));
        Assert.False(rig.Has("IsCaseOpened"));
        game.RunFor(PlayerMoneyTransporter<MoneyGunStack, MoneyGunAnimatorController>.HideSeconds + 0.1f);
        Assert.False(rig.Gun.model!.ActiveSelf);
        // Counted after the hiding has ended; the unchanged count 1.5 s later shows that a hidden
        // gun takes nothing, though the pile still lies on the player.
        int left = stack.NoteCount;
        game.RunFor(1.5f);
        Assert.Equal(left, stack.NoteCount);

        Hold(rig.Controller, pose, false);
        Assert.True(rig.Has("HasCase"));
        // The lid and arms must go through a full opening again before the next note moves.
        Assert.True(RunUntilFirstNoteTaken(rig, stack));
    }
}
