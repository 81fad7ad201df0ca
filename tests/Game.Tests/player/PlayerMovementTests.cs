/*
 * Checks how the player walks, how its speed is made up and where it stands after a bank has
 * loaded. Tests start through PlayerKit.StartInBank, which hands back the game, the player and a
 * stick whose push lasts over the stepped frames. StepWithCameraYaw runs those frames with a fixed
 * camera yaw, since the stick is read relative to the camera. The last tests move between banks
 * with PlayerKit.GoToBank or a free purchase and compare the player with the bank's layout, once
 * across a restart on the same data folder.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class PlayerMovementTests
{
    private static readonly int SpeedId = Animator.NameToId("Speed");

    /// <summary>
    /// For a camera yaw a, world x is stickX * cos a + stickY * sin a, and world z is stickY * cos
    /// a - stickX * sin a. With yaw 90 and the stick to the right (1, 0), that gives (0, -1).
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 1f, 0f)]     // stick up, camera turned right: world +x
    [InlineData(0f, 1f, 0f, 1f, 0f)]      // stick right, camera straight: world +x
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    [InlineData(270f, 0f, 1f, -1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, -1f)]    // stick right with the camera turned right: towards the viewer's right, world -z
    [InlineData(45f, 0f, 1f, 0.70710677f, 0.70710677f)]
    public void The_stick_steers_in_the_frame_of_the_camera_yaw_and_the_model_turns_to_face_the_walk(
        float cameraYaw, float stickX, float stickY, float worldX, float worldZ)
    {
        var (game, player, stick) = PlayerKit.StartInBank();
        // This underscore is a real variable, not a discard: it disposes the game when the test
        // ends.
        using var _ = game;
        var start = player.Transform.Position;

        stick.Push(stickX, stickY);
        PlayerKit.StepWithCameraYaw(game, cameraYaw, 30);

        var moved = player.Transform.Position - start;
        Assert.Equal(0f, moved.Y, 4);
        // Checked before normalizing, because a zero vector has no direction and would turn into
        // NaN.
        Assert.True(moved.Length() > 1f, $"moved only {moved}");
        var direction = Vector3.Normalize(moved);
        Assert.Equal(worldX, direction.X, 2);
        Assert.Equal(worldZ, direction.Z, 2);
        // The facing is compared with the path actually walked, not with the expected columns, and
        // may differ by less than half a degree.
        Assert.True(PlayerKit.AngleBetween(PlayerKit.Facing(player), Angles.YawOf(moved)) < 0.5f);
    }

    /// <summary>
    /// The rows 0.099 and 0.11 sit on either side of the edge, so the dead zone must end between
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.099f, false)]
    [InlineData(0.11f, true)]
    [InlineData(0.6f, true)]
    public void Inside_the_dead_zone_the_player_neither_turns_nor_moves_and_the_walk_blend_reads_zero(float deflection, bool walks)
    {
        var (game, player, stick) = PlayerKit.StartInBank();
        using var _ = game;
        var animator = player.characterAnimatorController!.animator!;
        var start = player.Transform.Position;
        float facing = PlayerKit.Facing(player);

        stick.Push(-deflection, 0f); // to the left: a quarter turn away from the spawn facing
        PlayerKit.StepWithCameraYaw(game, 0f, 20);

        float moved = Vector3.Distance(player.Transform.Position, start);
        float turned = PlayerKit.AngleBetween(PlayerKit.Facing(player), facing);
        if (walks)
        {
            Assert.True(moved > 0.05f);
            Assert.Equal(90f, turned, 1);
            // The blend gets the raw deflection, not one rescaled from the edge of the dead zone:
            // a push of 0.11 reads 0.11.
            Assert.Equal(deflection, animator.GetFloat(SpeedId), 4);
        }
        else
        {
            // Compared without a tolerance, since inside the dead zone even a tiny drift would be
            // wrong.
            Assert.Equal(0f, moved);
            Assert.Equal(0f, turned, 3);
            Assert.Equal(0f, animator.GetFloat(SpeedId));
        }
    }

    [Fact]
    public void Speed_multipliers_are_keyed_and_a_multiplier_of_one_removes_its_key()
    {
        var (game, player, _) = PlayerKit.StartInBank();
        using var __ = game;
        var movement = player.PlayerMovement!;
        float speed = movement.BaseSpeed;
        Assert.Equal(GameManager.Instance!.allSettings.otherSettings.playerSpeed, speed);

        movement.SetSpeedMultiplier(123, 1.5f);
        movement.SetSpeedMultiplier(7, 0.5f);
        // The keys multiply together: 1.5 * 0.5 = 0.75 of the base speed.
        Assert.Equal(speed * 0.75f, movement.moveSpeed, 4);

        movement.SetSpeedMultiplier(123, 1f);
        Assert.Equal(speed * 0.5f, movement.moveSpeed, 4);

        movement.moveSpeed = 99f; // an absent key set to 1 recomputes nothing
        movement.SetSpeedMultiplier(123, 1f);
        Assert.Equal(99f, movement.moveSpeed);

        // Removing the last key recomputes the speed from the base alone, which also replaces the
        // 99 written by hand above.
        movement.SetSpeedMultiplier(7, 1.0000005f); // one within a millionth
        Assert.Equal(speed, movement.moveSpeed, 4);

        movement.SetSpeedMultiplier(123, 1.5f);
        // SetSpeed replaces the base and keeps the keys, so 4 * 1.5 gives 6.
        movement.SetSpeed(4f);
        Assert.Equal(6f, movement.moveSpeed, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.5f)]
    public void The_pet_key_scales_the_distance_walked(float petMultiplier)
    {
        var (game, player, stick) = PlayerKit.StartInBank();
        using var _ = game;
        // Key 123 is set again here, so the expected distance needs only the base speed and this
        // row's multiplier.
        player.PlayerMovement!.SetSpeedMultiplier(123, petMultiplier);
        var start = player.Transform.Position;
        stick.Push(1f, 0f);
        // Sixty frames make one second, so the distance walked equals the speed in units per
        // second.
        PlayerKit.StepWithCameraYaw(game, 0f, 60);
        Assert.Equal(player.PlayerMovement.BaseSpeed * petMultiplier, Vector3.Distance(player.Transform.Position, start), 1);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(2.5)]
    public void The_speed_comes_from_the_remote_value_else_the_local_setting(double? remote)
    {
        var dir = TestGame.NewDataFolder();
        // In the null row no file is written, and the local setting has to apply. The value must
        // be in the folder before the game starts on it.
        if (remote is double r) TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["player_movement_speed"] = r });
        var (game, player, _) = PlayerKit.StartInBank(dir);
        using var __ = game;
        float expected = remote is double value ? (float)value : GameManager.Instance!.allSettings.otherSettings.playerSpeed;
        Assert.Equal(expected, player.PlayerMovement!.BaseSpeed);
        // The pet's speed bonus rides on top of the base speed.
        float pet = Drovane.Game.Map.PetPurchaseListener.Instance!.purchasedPet.adoptMeConfigs.extraMovementSpeed;
        Assert.Equal(expected * pet, player.PlayerMovement.moveSpeed, 4);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.70710677f, 0.70710677f)]
    [InlineData(-0.70710677f, -0.70710677f)]
    public void Pushed_against_the_walls_for_seconds_the_player_stays_on_walkable_cells(float x, float y)
    {
        var (game, player, stick) = PlayerKit.StartInBank();
        using var _ = game;
        var surface = NavSurface.Current!;
        stick.Push(x, y);
        Vector3 before = default;
        for (int frame = 0; frame < 480; frame++)
        {
            // Taken half a second before the end, so the last check compares 30 frames of pushing
            // against the wall.
            if (frame == 450) before = player.Transform.Position;
            PlayerKit.StepWithCameraYaw(game, 0f, 1);
            // Checked after each frame, because a player who slips off and is pushed back would
            // look fine at the end.
            Assert.True(surface.IsWalkable(player.Transform.Position), $"off the walkable area at {player.Transform.Position} after {frame + 1} frames");
        }
        // Eight seconds at full speed end against a wall, not still walking.
        Assert.True(Vector3.Distance(player.Transform.Position, before) < 0.05f, $"still walking at {player.Transform.Position}");
    }

    [Fact]
    public void While_traversing_the_joystick_is_ignored()
    {
        var (game, player, stick) = PlayerKit.StartInBank();
        using var _ = game;
        var start = player.Transform.Position;
        player.PlayerMovement!.isTraversing = true;
        stick.Push(0f, 1f);
        game.StepFrames(30);
        // An exact match: the held stick must not shift the player at all while the flag is set.
        Assert.Equal(start, player.Transform.Position);

        // The stick is still pushed from before, so clearing the flag is enough to start the walk.
        player.PlayerMovement.isTraversing = false;
        PlayerKit.StepWithCameraYaw(game, 0f, 30);
        Assert.True(player.Transform.Position.Z > start.Z + 1f);
    }

    [Fact]
    public void The_player_shows_only_while_a_bank_scene_is_loaded()
    {
        var (game, player, _) = PlayerKit.StartInBank();
        using var __ = game;
        Assert.Same(player, GlobalObjectManager.Player);
        Assert.True(player.GameObject.ActiveInHierarchy);
        Assert.Equal("Player", player.GameObject.Tag);
        Assert.Equal(Layers.Player, player.GameObject.Layer);

        Assert.True(BankTransitionManager.Instance!.BuyBankForFree(BankType.Bank2));
        // Stops in the gap where the first bank is gone and the second has not loaded, the only
        // moment at which the player should be hidden.
        Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.Bank1)));
        Assert.False(player.GameObject.ActiveInHierarchy);
        Assert.True(game.RunUntil(() => GameSceneManager.IsSceneLoaded(SceneType.Bank2)));
        Assert.True(player.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(BankType.Bank2)]
    [InlineData(BankType.Bank1)]
    public void Every_bank_load_puts_the_player_back_at_the_banks_spawn_pose(BankType bank)
    {
        var (game, player, stick) = PlayerKit.StartInBank();
        using var _ = game;
        var layout = bank == BankType.Bank2 ? BankLayouts.Bank2 : BankLayouts.Bank1;
        // The first visit goes straight to the bank, which for Bank1 means loading the bank the
        // player is already in. The second goes by way of Bank3, so the bank is entered from
        // elsewhere.
        for (int visit = 0; visit < 2; visit++)
        {
            stick.Push(0.6f, -0.8f);
            game.StepFrames(40);
            // Released before the load, or the player would walk away from the spawn point before
            // it is checked.
            stick.Release();
            // Makes sure the player is well away from the spawn point; otherwise a load that moved
            // nobody could pass.
            Assert.True(Vector3.Distance(player.Transform.Position, layout.PlayerSpawn) > 1f);

            PlayerKit.GoToBank(game, visit == 0 ? bank : BankType.Bank3);
            if (visit == 1) PlayerKit.GoToBank(game, bank);
            Assert.Equal(layout.PlayerSpawn, player.Transform.Position);
            Assert.Equal(layout.PlayerSpawnYaw, PlayerKit.Facing(player), 2);
        }
    }

    [Fact]
    public void The_first_entrance_of_the_third_bank_starts_in_its_hall_once_even_across_restarts()
    {
        var dir = TestGame.NewDataFolder();
        var (game, player, _) = PlayerKit.StartInBank(dir);
        // The block disposes the first game before the second one starts on the same folder.
        using (game)
        {
            PlayerKit.GoToBank(game, BankType.Bank3);
            var first = player.Transform.Position;
            Assert.Equal(FirstUnlockPositionSetter.FirstEntrancePosition, first);
            Assert.Equal("Bank Hall", BankLayouts.Bank3.RoomAt(first)?.Name);
            Assert.True(NavSurface.Current!.IsWalkable(first));
            // The fallback passed in is true, so reading false shows that the first entrance was
            // really saved and the key is not just missing.
            Assert.False(game.World.Saves.Load(FirstUnlockPositionSetter.SaveKey, true));

            PlayerKit.GoToBank(game, BankType.Bank1);
            PlayerKit.GoToBank(game, BankType.Bank3);
            // On the second entrance the player stands at the normal spawn point, within the same
            // session.
            Assert.Equal(BankLayouts.Bank3.PlayerSpawn, player.Transform.Position);
        }

        // A new game on the same folder stands for a restart: only the saved flag can tell it that
        // the hall entrance has been used.
        var (again, player2, _) = PlayerKit.StartInBank(dir);
        using (again)
        {
            PlayerKit.GoToBank(again, BankType.Bank3);
            Assert.Equal(BankLayouts.Bank3.PlayerSpawn, player2.Transform.Position);
        }
    }
}
