using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Progression;

/// <summary>The tutorials' guide arrow: it hovers over its target, bobbing, until told to hide.</summary>
public sealed class UIArrowOnboarding : Component
{
    public const float BobHeight = 0.25f;
    public const float BobSpeed = 4f;

    /// <summary>The arrow's look, scaled 1 while shown and 0 while hidden.</summary>
    public Transform arrow = null!;

    private Transform? _target;
    private float _yOffset;
    private float _time;

    public bool IsShown { get; private set; }
    public Transform? Target => _target;

    protected override void OnCreate() => Hide();

    /// <summary>On: aims at <paramref name="target"/> raised by <paramref name="yOffset"/> and shows, unless already shown or the target is gone. Off: hides and forgets the target.</summary>
    public void SetArrow(bool state, Transform? target, float yOffset)
    {
        if (!state)
        {
            Hide();
            return;
        }
        if (IsShown || target is null || !target.GameObject.Exists()) return;
        _target = target;
        _yOffset = yOffset;
        _time = 0f;
        IsShown = true;
        arrow.GameObject.SetActive(true);
        arrow.LocalScale = Vector3.One;
        Follow();
    }

    protected override void LateTick()
    {
        if (!IsShown) return;
        if (_target is null || !_target.GameObject.Exists())
        {
            Hide();
            return;
        }
        _time += World.Clock.DeltaTime;
        Follow();
    }

    private void Follow() =>
        arrow.Position = _target!.Position + new Vector3(0f, _yOffset + BobHeight * (1f + MathF.Sin(_time * BobSpeed)) * 0.5f, 0f);

    private void Hide()
    {
        IsShown = false;
        _target = null;
        arrow.LocalScale = Vector3.Zero;
        arrow.GameObject.SetActive(false);
    }
}
