using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Per-frame work that runs only while it is switched on.</summary>
public interface IManuelUpdater
{
    bool IsWorking { get; set; }
    Routine? ManuelUpdateCor { get; set; }
    IEnumerator ManuelUpdate();
}

/// <summary>
/// Base of components whose per-frame work is switched on and off with <see cref="SetUpdate"/>, so
/// that idle ones cost nothing per frame. The first frame of work runs inside the call that
/// switches it on; becoming inactive switches it off.
/// </summary>
public abstract class ManualUpdateComponent : Component, IManuelUpdater
{
    public virtual bool IsWorking { get; set; }
    public virtual Routine? ManuelUpdateCor { get; set; }

    public void SetUpdate(bool state)
    {
        if (IsWorking == state) return;
        IsWorking = state;
        if (state) ManuelUpdateCor = StartRoutine(ManuelUpdate());
        else StopRoutine(ManuelUpdateCor);
    }

    public virtual IEnumerator ManuelUpdate()
    {
        while (IsWorking)
        {
            OnManuelUpdate();
            yield return null;
        }
    }

    /// <summary>One frame of work.</summary>
    protected abstract void OnManuelUpdate();

    protected override void OnDeactivate()
    {
        if (!IsWorking) return;
        IsWorking = false;
        StopRoutine(ManuelUpdateCor);
    }
}
