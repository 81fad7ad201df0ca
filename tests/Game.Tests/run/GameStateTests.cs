/*
 * Covers game-wide state kept by the managers: pause keys, the current room, the session count,
 * joystick locks and throttled calls. Each test starts a real game and drives it through static
 * calls or the manager instance. Handlers put on static events are taken off in a finally block,
 * so a failed assertion does not leave them behind for the next test.
 */
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class GameStateTests
{
    /// <summary>
    /// Keys act as a set and not as a counter: pausing twice with key 3 needs one resume, and
    /// resuming a key that is not held changes nothing, nor does it cancel a later pause.
    /// </summary>
    [Theory]
    [InlineData("pause 1,pause 2,resume 1", 0f)]
    [InlineData("pause 1,pause 2,resume 1,resume 2", 1f)]
    [InlineData("resume 7", 1f)]
    [InlineData("pause 3,pause 3,resume 3", 1f)]
    [InlineData("pause 3,resume 3,resume 3,pause 4", 0f)]
    public void Pause_keys_stop_game_time_until_the_last_is_released(string steps, float timeScale)
    {
        using var game = TestGame.StartInBank();
        foreach (var step in steps.Split(','))
        {
            var (verb, key) = (step.Split(' ')[0], int.Parse(step.Split(' ')[1]));
            if (verb == "pause") GameManager.PauseGame(key);
            else GameManager.ResumeGame(key);
        }
        Assert.Equal(timeScale, game.World.Clock.TimeScale);
    }

    [Fact]
    public void The_room_changes_once_per_new_room_and_goes_back_to_the_bank_on_a_purchase()
    {
        using var game = TestGame.StartInBank();
        var rooms = new List<RoomType>();
        GameManager.OnRoomChanged += rooms.Add;
        try
        {
            GameManager.ChangeRoomType(RoomType.Mine);
            GameManager.ChangeRoomType(RoomType.Mine);
            BankKit.BuyUntilBought(game, Bank.BankType.Bank2);
        }
        finally { GameManager.OnRoomChanged -= rooms.Add; }
        // The second change to Mine raises no event. The purchase adds the return to Bank, which
        // makes two events in total.
        Assert.Equal(new[] { RoomType.Mine, RoomType.Bank }, rooms);
    }

    [Fact]
    public void Every_launch_counts_one_session()
    {
        var dir = TestGame.NewDataFolder();
        for (int i = 0; i < 5; i++)
        {
            using var game = TestGame.StartInBank(dir);
        }
        using var fifth = TestGame.Start(dir);
        Assert.True(fifth.RunUntil(() => GameManager.Instance is not null));
        // Five launches in the loop and the one after it, all on the same folder, make six.
        Assert.Equal(6, GameManager.LocalGameData.sessionCount);
    }

    [Fact]
    public void Joystick_locks_hold_until_every_key_is_released_and_the_map_locks_it_under_the_manager_key()
    {
        using var game = TestGame.StartInBank();
        var input = InputManager.Instance!;
        Assert.False(InputManager.IsJoystickLocked);

        // Key 5 is locked twice and released once. Only key 6 still holds the lock after that, so
        // releasing it frees the stick.
        input.SetJoystickActive(false, 5);
        input.SetJoystickActive(false, 5);
        input.SetJoystickActive(false, 6);
        input.SetJoystickActive(true, 5);
        Assert.True(InputManager.IsJoystickLocked);
        input.SetJoystickActive(true, 6);
        Assert.False(InputManager.IsJoystickLocked);

        var regions = new List<(UIPartType, bool, int)>();
        void Part(UIPartType p, bool s, int k) => regions.Add((p, s, k));
        UIManager.OnUIPartSet += Part;
        try
        {
            MapKit.OpenMap(game);
            Assert.True(InputManager.IsJoystickLocked);
            MapKit.CloseMap(game);
        }
        finally { UIManager.OnUIPartSet -= Part; }
        Assert.False(InputManager.IsJoystickLocked);
        // Opening the map hides the two parts, and closing it shows them again in the same order
        // and under the same keys.
        Assert.Equal(new[]
        {
            (UIPartType.BankSpecificUI, false, GlobalMapSceneManager.BankUIKey), (UIPartType.BottomButtons, false, 5123),
            (UIPartType.BankSpecificUI, true, GlobalMapSceneManager.BankUIKey), (UIPartType.BottomButtons, true, 5123),
        }, regions);
    }

    [Fact]
    public void A_throttled_call_runs_now_drops_calls_inside_the_window_and_runs_again_at_its_end()
    {
        using var game = TestGame.StartInBank();
        int runs = 0;
        Throttle.MakeThrottle(() => runs++, 3f);
        // Adds 100 so that a call that should be dropped cannot be mistaken for the first one.
        Throttle.MakeThrottle(() => runs += 100, 3f);
        Assert.Equal(1, runs);
        game.RunFor(2.9f);
        Assert.Equal(1, runs);
        game.RunFor(0.2f);
        // At 3.1 seconds the window has ended and the first action has run a second time. Had the
        // dropped call run instead, the result would be 101.
        Assert.Equal(2, runs);
    }
}
