using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>
/// Steers the player from the joystick in the camera's frame: it turns the model towards the
/// stick's direction and moves over the bank's walkable area, at a remote-tuned speed scaled by
/// keyed multipliers.
/// </summary>
public sealed class PlayerMovement : CharacterMovement, IPlayerAttachment, IRemoteSettable
{
    public const string RemoteKey = "player_movement_speed";
    public const float DefaultDeadZone = 0.1f;
    private const float MultiplierTolerance = 1e-6f;

    public bool hasInput;
    public NavAgent? agent;

    /// <summary>Degrees per second the model turns towards the walking direction.</summary>
    public float rotateSpeed = 720f;

    private readonly Dictionary<int, float> _speedMultipliers = new();
    private float _speed = 3f;

    public Player? Player { get; set; }

    /// <summary>Another component moves the player (a ride); the joystick is ignored meanwhile.</summary>
    public bool isTraversing { get; set; }

    /// <summary>The speed before the multipliers.</summary>
    public float BaseSpeed => _speed;

    public string RemoteDataKey => RemoteKey;

    public override void SetCharacterRef(Character character) => Player = character as Player;

    protected override void OnFirstFrame() => LoadRemoteData();

    public void LoadRemoteData()
    {
        _speed = RemoteManager.TryGetRemoteObject<float>(RemoteKey, out var remote, static s => RemoteRecordChecks.Speed.Check(s, "the speed"))
            ? remote
            : GameManager.Instance?.allSettings.otherSettings.playerSpeed ?? 3f;
        moveSpeed = _speed;
        HandleSpeed();
    }

    /// <summary>A multiplier of 1 removes the key; any other value sets it.</summary>
    public void SetSpeedMultiplier(int key, float multiplier)
    {
        bool isOne = MathF.Abs(multiplier - 1f) <= MultiplierTolerance;
        if (_speedMultipliers.ContainsKey(key))
        {
            if (isOne) _speedMultipliers.Remove(key);
            else _speedMultipliers[key] = multiplier;
        }
        else
        {
            if (isOne) return;
            _speedMultipliers.Add(key, multiplier);
        }
        moveSpeed = _speed;
        HandleSpeed();
    }

    public override void HandleSpeed()
    {
        foreach (var multiplier in _speedMultipliers.Values) moveSpeed *= multiplier;
    }

    /// <summary>A relative move on the walkable area, at <see cref="moveSpeed"/> for this frame.</summary>
    public override void Move(Vector3 direction)
    {
        var offset = direction * (moveSpeed * World.Clock.SmoothDeltaTime);
        if (agent.Exists()) agent.Move(offset);
        else Transform.Position += offset;
    }

    public override void Stop() { }

    protected override void Tick()
    {
        if (isTraversing) return;
        hasInput = InputManager.HasInput;

        var direction = SteeringDirection(InputManager.GetInput, CameraYaw());
        float magnitude = direction.Length();
        var animatorController = Player?.characterAnimatorController;
        float deadZone = InputManager.Instance?.joystickDeadZone ?? DefaultDeadZone;
        if (magnitude < deadZone)
        {
            isMoving = false;
            animatorController?.SetSpeed(0f);
            return;
        }

        isMoving = true;
        animatorController?.SetSpeed(magnitude);
        if (dynamicObject is not null)
            dynamicObject.Rotation = RotateTowards(dynamicObject.Rotation, Angles.LookRotation(direction), rotateSpeed * World.Clock.SmoothDeltaTime);
        Move(direction);
    }

    /// <summary>The stick's (x, y) on the floor plane, turned about the vertical axis by the camera's yaw in degrees.</summary>
    public static Vector3 SteeringDirection(Vector2 stick, float cameraYaw) =>
        Vector3.Transform(stick.ConvertToVector3(), Quaternion.CreateFromAxisAngle(Vector3.UnitY, cameraYaw * Angles.Deg2Rad));

    private static float CameraYaw() => CameraManager.MainCamera is { } camera ? camera.Transform.EulerAngles.Y : 0f;

    /// <summary>Turns by at most <paramref name="maxDegrees"/>; snaps when the rest of the turn is smaller.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f)) * Angles.Rad2Deg;
        if (angle <= maxDegrees || angle < 1e-3f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
