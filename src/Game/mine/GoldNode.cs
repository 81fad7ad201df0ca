using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Mine;

/// <summary>One piece of a rock's look: a flat-shaded shape on the rock's model.</summary>
public readonly record struct RockPiece(ShapeKind Shape, Vector3 Size, Vector3 Offset, Rgba Color);

/// <summary>A rock as it stands after some hits: its pieces, the last ones unused (none) when fewer.</summary>
public sealed record RockMesh(IReadOnlyList<RockPiece> Pieces);

/// <summary>The rock models a node's stages are filled from: one broken-rock series per model.</summary>
public enum GoldNodeModelType
{
    Model1 = 0,
    Model2 = 1,
    Model3 = 2,
    Model4 = 3,
    Model5 = 4,
    Model6 = 5,
    Model7 = 6,
    Model8 = 7,
}

/// <summary>Authoring table of broken-rock series, one per model.</summary>
public sealed class GoldNodeModels : Settings
{
    public GoldNodeModelType goldNodeModelType;
    public List<RockMesh> meshes = new();
}

/// <summary>
/// A rock of the mine. Each hit shows a more broken stage, shakes it and pops ores; the last stage is
/// rubble, after which the rock grows back once it has been left alone for the respawn time.
/// </summary>
public sealed class GoldNode : Component, IHittable, Tutorial.IPointedFromPlayerSide
{
    public const float ShakeSeconds = 0.3f;
    public const float ShrinkSeconds = 0.25f;
    public const float GrowSeconds = 0.45f;

    public Transform? WorkerMiningPoint { get; set; }

    /// <summary>Entry i is the look after i hits; the first is the intact rock, the last the rubble.</summary>
    public List<RockMesh> meshesPerHit = new();
    /// <summary>The model whose renderers show the current stage; it is the part that shakes and turns.</summary>
    public Transform meshFilter = null!;
    public OrePopper? orePopper;
    public GameObject? hitFx;
    public GameObject? dieFx;
    public bool disableLoot;
    /// <summary>Stands while the rock does.</summary>
    public GameObject? obstacle;

    private int _hitCount;
    private float _resetLeft = -1f;
    private Action? _onShrunk;
    private Action? _onGrown;
    private readonly List<ShapeRenderer> _renderers = new();
    private Action? _hideHitFx;
    private Action? _hideDieFx;

    public bool CanTakeHit { get; set; } = true;

    public int HitCount => _hitCount;

    /// <summary>The stage now shown.</summary>
    public int MeshIndex { get; private set; }

    public bool IsDemolished => meshesPerHit.Count > 0 && MeshIndex >= meshesPerHit.Count - 1;

    protected override void OnCreate()
    {
        Action hideHit = () => hitFx?.SetActive(false);
        Action hideDie = () => dieFx?.SetActive(false);
        _hideHitFx = () => Shrink(hitFx, hideHit);
        _hideDieFx = () => Shrink(dieFx, hideDie);
        _onShrunk = OnShrunk;
        _onGrown = OnGrown;
        int most = 0;
        foreach (var mesh in meshesPerHit) most = Math.Max(most, mesh.Pieces.Count);
        for (int i = 0; i < most; i++) _renderers.Add(ShapeRenderer.Add(meshFilter.GameObject, ShapeKind.Cube, Rgba.White, Vector3.Zero));
        ChangeMesh(0);
    }

    /// <summary>The caller tests <see cref="CanTakeHit"/> first.</summary>
    public void TakeHit()
    {
        StopResettingProcess();
        _hitCount++;
        PlayFx(hitFx, _hideHitFx);
        // A second hit in the same instant as the demolishing one must not run past the rubble.
        ChangeMesh(Math.Min(_hitCount, meshesPerHit.Count - 1));
        Shake();
        if (!disableLoot) orePopper?.Pop(MineManager.Instance?.orePopCount ?? 1);
        if (CanTakeHit && _hitCount + 1 >= meshesPerHit.Count) Die();
        StartResettingProcess();
    }

    private void Die()
    {
        obstacle?.SetActive(false);
        MineManager.NotifyNodeDemolished();
        CanTakeHit = false;
        PlayFx(dieFx, _hideDieFx);
    }

    private void ChangeMesh(int index)
    {
        MeshIndex = index;
        var pieces = meshesPerHit[index].Pieces;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (i < pieces.Count)
            {
                var p = pieces[i];
                r.Shape = p.Shape;
                r.Size = p.Size;
                r.Offset = p.Offset;
                r.Color = p.Color;
            }
            else r.Size = Vector3.Zero;
        }
    }

    private void Shake()
    {
        meshFilter.KillTweens(complete: true);
        meshFilter.DoShake(PoseChannel.Scale, new Vector3(0.3f), ShakeSeconds, 10, 90f).SetEase(Ease.InOutBack).SetLink(GameObject);
    }

    /// <summary>The effect pops up and shrinks away: two tweens in a row rather than a sequence, so a hit allocates nothing.</summary>
    private void PlayFx(GameObject? fx, Action? shrink)
    {
        if (!fx.Exists()) return;
        var t = fx.Transform;
        t.KillTweens();
        fx.SetActive(true);
        t.LocalScale = Vector3.Zero;
        t.DoScale(1.1f, 0.12f).SetEase(Ease.OutBack).SetLink(fx).OnComplete(shrink!);
    }

    private static void Shrink(GameObject? fx, Action hide)
    {
        if (fx.Exists()) fx.Transform.DoScale(0f, 0.2f).SetEase(Ease.InBack).SetLink(fx).OnComplete(hide);
    }

    // The countdown runs on the node's own tick rather than a routine, so hits allocate nothing.
    private void StartResettingProcess() => _resetLeft = MineManager.mineNodeRespawnDuration;

    private void StopResettingProcess() => _resetLeft = -1f;

    /// <summary>Seconds of game time before the rock resets; negative while no countdown runs.</summary>
    public float ResetLeft => _resetLeft;

    protected override void Tick()
    {
        if (_resetLeft < 0f) return;
        _resetLeft -= World.Clock.DeltaTime;
        if (_resetLeft > 0f) return;
        _resetLeft = -1f;
        CanTakeHit = false;
        obstacle?.SetActive(true);
        PlayResetAnim();
    }

    /// <summary>The rock sinks away, comes back whole at a new turn and settles.</summary>
    private void PlayResetAnim()
    {
        var t = meshFilter;
        t.KillTweens(complete: true);
        t.DoScale(0f, ShrinkSeconds).SetEase(Ease.InBack).SetLink(GameObject).OnComplete(_onShrunk!);
    }

    private void OnShrunk()
    {
        var t = meshFilter;
        ChangeMesh(0);
        t.LocalEulerAngles = new Vector3(0f, World.Random.Range(-180, 180), 0f);
        t.DoScale(1f, GrowSeconds).SetEase(Ease.OutBack).SetLink(GameObject).OnComplete(_onGrown!);
        t.DoLocalRotate(Vector3.Zero, GrowSeconds).SetEase(Ease.OutQuad).SetLink(GameObject);
    }

    private void OnGrown()
    {
        _hitCount = 0;
        CanTakeHit = true;
    }
}
