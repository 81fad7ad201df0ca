/*
 * Registers itself as the input manager's joystick when created, and passes reads and commands
 * straight on to the wrapped stick.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Hands the engine's on-screen stick to <see cref="InputManager"/> for as long as it exists.</summary>
public sealed class JoystickAdapter : Component, IJoystick
{
    public Joystick joystick = null!;

    public Vector2 Direction => joystick.Direction;
    public bool HasInput => joystick.HasInput;

    public void Release() => joystick.Release();

    public void SetEnabled(bool enabled) => joystick.Enabled = enabled;

    protected override void OnCreate()
    {
        if (InputManager.Instance is { } manager) joystick.DeadZone = manager.joystickDeadZone;
        InputManager.Joystick = this;
    }

    protected override void OnDestroyed()
    {
        // A newer adapter may already hold the slot; clearing it without this check would
        // unregister that one.
        if (ReferenceEquals(InputManager.Joystick, this)) InputManager.Joystick = null;
    }
}
