using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>The joystick's input and its keyed locks: it works only while no lock is held.</summary>
public sealed class InputManager : Component, IGameService
{
    public static InputManager? Instance => World.Service<InputManager>();

    public float joystickDeadZone = 0.1f;

    private readonly KeyedLockSet _inputLocks = new();

    private sealed class Stick
    {
        public IJoystick? Joystick;
    }

    /// <summary>
    /// The on-screen joystick, once the global UI has one. It belongs to the world it was handed over in, so a
    /// held stick never steers another run's player; outside any world there is none.
    /// </summary>
    public static IJoystick? Joystick
    {
        get => World.CurrentOrNull is { } w && w.Services.TryGet(out Stick stick) ? stick.Joystick : null;
        set
        {
            if (World.CurrentOrNull is { } w) w.Services.Get<Stick>().Joystick = value;
        }
    }

    public static Vector2 GetInput => Joystick?.Direction ?? Vector2.Zero;

    public static bool HasInput => Joystick is { HasInput: true };

    public static bool IsJoystickLocked => Instance is { } m && !m._inputLocks.IsOn;

    public void SetJoystickActive(bool state, int key)
    {
        if (!_inputLocks.Set(state, key)) return;
        if (!state)
        {
            Joystick?.Release();
            Joystick?.SetEnabled(false);
        }
        else if (_inputLocks.IsOn) Joystick?.SetEnabled(true);
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);
        SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);
    }

    private static bool UiReady => GameSceneManager.Instance is { isUISceneLoaded: true };

    protected override void OnFirstFrame()
    {
        if (UiReady) SetJoystickActive(GameSceneManager.CurrentScene.IsPlayableScene(), InstanceId);
    }

    private void OnSceneLoaded(SceneType scene)
    {
        if (UiReady) SetJoystickActive(scene.IsPlayableScene(), InstanceId);
    }

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        if (UiReady && scene.IsSideScene()) SetJoystickActive(!isSet, InstanceId);
    }
}

/// <summary>What the game needs of the on-screen joystick.</summary>
public interface IJoystick
{
    Vector2 Direction { get; }
    bool HasInput { get; }

    /// <summary>Lets go of the stick as if the pointer were released.</summary>
    void Release();

    void SetEnabled(bool enabled);
}
