using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>
/// How a character walks. The character's own transform is moved; <see cref="dynamicObject"/>,
/// the visible model, is turned to face the walking direction.
/// </summary>
public abstract class CharacterMovement : Component, ICharacterSetter
{
    public Transform? dynamicObject;
    public bool isMoving;

    /// <summary>The speed in use, in world units per second.</summary>
    public float moveSpeed = 3f;

    public abstract void Move(Vector3 direction);
    public abstract void Stop();

    /// <summary>Lets a subclass scale <see cref="moveSpeed"/> after it has been set.</summary>
    public abstract void HandleSpeed();

    public abstract void SetCharacterRef(Character character);

    public void SetSpeed(float newSpeed)
    {
        moveSpeed = newSpeed;
        HandleSpeed();
    }
}
