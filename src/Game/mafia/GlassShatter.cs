/*
 * Swaps an intact pane for the child objects of shardsRoot and back again. Creation records each
 * child's local pose and then resets, so the pane starts whole with its shards hidden. Shatter
 * shows the shards, pushes them with impulses and, when autoReset is on, schedules ResetGlass,
 * which puts the recorded poses back. The shattered flag blocks a second burst until a reset
 * clears it.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Mafia;

/// <summary>
/// A pane that bursts into shards: each shard is blown away from the blast point with a random spin, falls,
/// settles on the floor, and after a while the pane stands whole again.
/// </summary>
public sealed class GlassShatter : Component
{
    public readonly record struct ShardState(Transform t, Vector3 localPos, Quaternion localRot, Vector3 localScale);

    public GameObject? intactGlass;
    public Transform? shardsRoot;
    public Transform? explosionOrigin;
    public float explosionForce = 600f;
    public float explosionRadius = 2.5f;
    public float upwardsModifier = 0.2f;
    public float randomTorque = 10f;
    public float shardMass = 0.05f;
    public float shardDrag = 0.05f;
    public float shardAngularDrag = 0.05f;
    public bool destroyShardsAfterTime;
    public float destroyDelay = 6f;
    public bool autoReset = true;
    public float resetAfterSeconds = 20f;
    public bool shattered;
    public readonly List<ShardState> initialStates = new();

    /// <summary>
    /// Calling ResetGlass directly leaves this timer pending, so the next Shatter stops it. With 20
    /// seconds, a burst at 0, a direct reset at 5 and a burst at 15 restore the pane at 35, not at
    /// 20.
    /// </summary>
    private Routine? _reset;

    public bool IsShattered => shattered;

    protected override void OnCreate()
    {
        RecordShardStates();
        ResetGlass();
    }

    private void RecordShardStates()
    {
        initialStates.Clear();
        if (shardsRoot is null) return;
        for (int i = 0; i < shardsRoot.ChildCount; i++)
        {
            var t = shardsRoot.GetChild(i);
            initialStates.Add(new ShardState(t, t.LocalPosition, t.LocalRotation, t.LocalScale));
        }
    }

    public void ResetGlass()
    {
        shattered = false;
        intactGlass?.SetActive(true);
        if (shardsRoot is null) return;
        // Checks the whole list before moving anything, so one destroyed shard means no shard is
        // restored, though the pane already shows whole.
        foreach (var s in initialStates)
        {
            if (s.t.GameObject.Exists()) continue;
            Log.Warning(Name + ": Shards were destroyed; disable destroyShardsAfterTime to allow reset.");
            return;
        }
        foreach (var s in initialStates)
        {
            // Shatter adds the body on demand, so a shard may have none during the reset at
            // creation.
            s.t.GameObject.GetComponent<DebrisBody>()?.Sleep();
            s.t.LocalPosition = s.localPos;
            s.t.LocalRotation = s.localRot;
            s.t.LocalScale = s.localScale;
            s.t.GameObject.SetActive(false);
        }
        shardsRoot.GameObject.SetActive(false);
    }

    public void Shatter()
    {
        if (shattered) return;
        SoundManager.Instance?.PlaySound(SoundType.Glass);
        // Set before the shardsRoot check, so a pane without shards still disappears and can still
        // reset on its timer.
        shattered = true;
        if (_reset is { } pending) StopRoutine(pending);
        _reset = autoReset ? CoroutineExecuter.InvokeDelayed(this, resetAfterSeconds, ResetGlass) : null;
        intactGlass?.SetActive(false);
        if (shardsRoot is null)
        {
            Log.Warning(Name + ": No shardsRoot assigned.");
            return;
        }
        shardsRoot.GameObject.SetActive(true);
        var origin = (explosionOrigin ?? Transform).Position;
        var rng = World.Random;
        for (int i = 0; i < shardsRoot.ChildCount; i++)
        {
            var shard = shardsRoot.GetChild(i);
            shard.GameObject.SetActive(true);
            // Later bursts reuse the body, and the settings are copied each time, so changed
            // fields apply from the next burst.
            var body = shard.GameObject.GetComponent<DebrisBody>() ?? shard.GameObject.AddComponent(new DebrisBody());
            body.mass = shardMass;
            body.drag = shardDrag;
            body.angularDrag = shardAngularDrag;
            body.AddExplosionImpulse(explosionForce, origin, explosionRadius, upwardsModifier);
            body.AddTorqueImpulse(rng.InsideUnitSphere * randomTorque);
            if (destroyShardsAfterTime) CoroutineExecuter.InvokeDelayed(this, destroyDelay, shard.GameObject.Destroy);
        }
    }
}
