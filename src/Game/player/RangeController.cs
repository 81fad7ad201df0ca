using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>
/// A periodic search around a character: every fifth frame, unless one of two independent locks is held.
/// </summary>
public abstract class RangeController : Component, ICharacterSetter
{
    public const int CheckInterval = 5;

    public LayerMask targetMask;
    public float radius;

    private bool _checkLock;
    private bool _checkLock2;

    public abstract void SetCharacterRef(Character character);

    /// <summary>About twelve checks a second at 60 frames per second.</summary>
    protected override void Tick()
    {
        if (_checkLock || _checkLock2) return;
        if (World.Clock.FrameCount % CheckInterval == 0) CheckRange();
    }

    /// <summary>State false holds the first lock, true releases it.</summary>
    public virtual void SetRangeController(bool state) => _checkLock = !state;

    public abstract void CheckRange();

    public virtual void SetRadius() { }

    public virtual float GetRadius() => radius;

    /// <summary>State true holds the second lock, false releases it.</summary>
    public void SetCheckLock2(bool state) => _checkLock2 = state;
}
