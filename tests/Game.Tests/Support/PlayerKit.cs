using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests.Support;

/// <summary>A joystick the test holds.</summary>
public sealed class FakeStick : IJoystick
{
    public Vector2 Direction { get; set; }
    public bool HasInput { get; set; }

    public void Push(float x, float y)
    {
        Direction = new Vector2(x, y);
        HasInput = Direction != Vector2.Zero;
    }

    public void Release() => Push(0f, 0f);
    public void SetEnabled(bool enabled) { }
}

/// <summary>The real game in its bank with the player under a fake stick.</summary>
public static class PlayerKit
{
    public static (TestGame Game, PlayerCharacter Player, FakeStick Stick) StartInBank(string? dataDirectory = null)
    {
        var game = TestGame.StartInBank(dataDirectory);
        var stick = new FakeStick();
        InputManager.Joystick = stick;
        var player = GlobalObjectManager.Player ?? throw new InvalidOperationException("The game has no player.");
        return (game, player, stick);
    }

    /// <summary>
    /// Moves to another bank through its purchase, without the price, or loads the current bank's scene again;
    /// waits until the scene has loaded and the player shows.
    /// </summary>
    public static void GoToBank(TestGame game, BankType bank)
    {
        if (bank != BankTransitionManager.GetCurrentBank())
        {
            BankKit.BuyAndLoad(game, bank);
            return;
        }
        var scene = bank.GetSceneType();
        bool loaded = false;
        void OnLoaded(SceneType s) => loaded |= s == scene;
        GameSceneManager.OnSceneLoaded += OnLoaded;
        try
        {
            GameSceneManager.ChangeScene(scene);
            if (!game.RunUntil(() => loaded && GlobalObjectManager.Player is { GameObject.ActiveInHierarchy: true }, maxFrames: 1200))
                throw new InvalidOperationException($"{scene} did not load.");
        }
        finally { GameSceneManager.OnSceneLoaded -= OnLoaded; }
    }

    /// <summary>The yaw the model faces, in degrees.</summary>
    public static float Facing(PlayerCharacter player) => Angles.YawOf(player.characterMovement!.dynamicObject!.Forward);

    /// <summary>Runs frames with the main camera turned to <paramref name="yaw"/> and looking down at 50 degrees at the start of each.</summary>
    public static void StepWithCameraYaw(TestGame game, float yaw, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Player.CameraManager.MainCamera!.Transform.EulerAngles = new Vector3(50f, yaw, 0f);
            game.StepFrames(1);
        }
    }

    public static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(Angles.Wrap360(a) - Angles.Wrap360(b));
        return MathF.Min(d, 360f - d);
    }
}
