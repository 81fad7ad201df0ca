/*
 * Wraps the rigid-body engine behind two types. DigiPhysicsField owns the world, creates bodies
 * from centres and sizes in board units, and returns each as a DigiBody that is also stored in the
 * body's Tag, which is how Touching gets from an engine contact back to a handle. Callers advance
 * time through Step, then read positions and contacts from the handles.
 */
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Drovane.Game.Merge;

/// <summary>What a body in the merge field stands for.</summary>
public enum DigiBodyKind
{
    Wall = 0,
    Chip = 1,
    Ball = 2,
    Saw = 3,
}

/// <summary>
/// The merge field's 2D rigid bodies, in board units (canvas units divided by <see cref="UnitsPerMetre"/>, y up).
/// The only place that knows the physics library: the rest of the game sees handles and contacts.
/// </summary>
public sealed class DigiPhysicsField
{
    /// <summary>
    /// Also sets the pace of falling: 9.81 metres per second squared becomes 981 board units per
    /// second squared.
    /// </summary>
    public const float UnitsPerMetre = 100f;
    public const float GravityValue = -9.81f;
    public const float FixedStep = 1f / 60f;

    private readonly nkast.Aether.Physics2D.Dynamics.World _world;

    public DigiPhysicsField() => _world = new nkast.Aether.Physics2D.Dynamics.World(new AVector2(0f, GravityValue));

    /// <summary>
    /// Scales the constant and not the current gravity, so repeated calls do not compound.
    /// </summary>
    public void SetGravityMultiplier(float factor) => _world.Gravity = new AVector2(0f, GravityValue * factor);

    /// <summary>
    /// Bodies must not be added or removed while this runs, for example from an engine callback:
    /// the world is locked during a step.
    /// </summary>
    public void Step(float seconds) => _world.Step(seconds);

    public DigiBody AddStaticBox(System.Numerics.Vector2 centre, System.Numerics.Vector2 size, DigiBodyKind kind, object? owner = null)
    {
        var body = _world.CreateBody(ToPhysics(centre), 0f, BodyType.Static);
        var f = body.CreateRectangle(size.X / UnitsPerMetre, size.Y / UnitsPerMetre, 1f, AVector2.Zero);
        f.Friction = 0.3f;
        return Tagged(body, kind, owner);
    }

    public DigiBody AddStaticCircle(System.Numerics.Vector2 centre, float radius, DigiBodyKind kind, object? owner = null)
    {
        var body = _world.CreateBody(ToPhysics(centre), 0f, BodyType.Static);
        var f = body.CreateCircle(radius / UnitsPerMetre, 1f);
        f.Restitution = 0.35f;
        f.Friction = 0.3f;
        return Tagged(body, kind, owner);
    }

    public DigiBody AddChip(System.Numerics.Vector2 centre, System.Numerics.Vector2 size, object owner)
    {
        var body = _world.CreateBody(ToPhysics(centre), 0f, BodyType.Dynamic);
        var f = body.CreateRectangle(size.X / UnitsPerMetre, size.Y / UnitsPerMetre, 1f, AVector2.Zero);
        f.Friction = 0.4f;
        f.Restitution = 0.3f;
        return Tagged(body, DigiBodyKind.Chip, owner);
    }

    public void Remove(DigiBody body)
    {
        // World is null once a body has been removed, so a second call does nothing.
        if (body.Body.World is not null) _world.Remove(body.Body);
    }

    private static DigiBody Tagged(Body body, DigiBodyKind kind, object? owner)
    {
        var handle = new DigiBody(body, kind, owner);
        body.Tag = handle;
        return handle;
    }

    internal static AVector2 ToPhysics(System.Numerics.Vector2 p) => new(p.X / UnitsPerMetre, p.Y / UnitsPerMetre);
}

/// <summary>One body of the field.</summary>
public sealed class DigiBody
{
    internal readonly Body Body;

    internal DigiBody(Body body, DigiBodyKind kind, object? owner)
    {
        Body = body;
        Kind = kind;
        Owner = owner;
    }

    public DigiBodyKind Kind { get; }
    public object? Owner { get; set; }

    public System.Numerics.Vector2 Position
    {
        get => new(Body.Position.X * DigiPhysicsField.UnitsPerMetre, Body.Position.Y * DigiPhysicsField.UnitsPerMetre);
        set => Body.Position = DigiPhysicsField.ToPhysics(value);
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float RotationDegrees => Body.Rotation * 180f / MathF.PI;

    public bool Enabled { get => Body.Enabled; set => Body.Enabled = value; }

    /// <summary>
    /// Brings a parked chip back, undoing MakeStatic and any SetFriction; 0.4 repeats AddChip's
    /// value and has to change with it. The body turns dynamic before its velocities are set, since
    /// a static body ignores them. Calling this on a wall would make it fall.
    /// </summary>
    public void Reset(System.Numerics.Vector2 at)
    {
        Body.Enabled = true;
        Body.BodyType = BodyType.Dynamic;
        Body.SetTransform(DigiPhysicsField.ToPhysics(at), 0f);
        Body.LinearVelocity = AVector2.Zero;
        Body.AngularVelocity = 0f;
        SetFriction(0.4f);
        Body.Awake = true;
    }

    /// <summary>
    /// Parks the body without removing it: it stays in the world, neither moving nor colliding,
    /// until Reset.
    /// </summary>
    public void MakeStatic()
    {
        Body.BodyType = BodyType.Static;
        Body.Enabled = false;
    }

    /// <summary>
    /// Multiplying by the mass makes y a change of speed in metres per second: 2 adds 200 board
    /// units per second whatever the chip's size.
    /// </summary>
    public void ApplyVerticalImpulse(float y) => Body.ApplyLinearImpulse(new AVector2(0f, y * Body.Mass));

    public void ApplyTorqueImpulse(float t) => Body.ApplyAngularImpulse(t * Body.Inertia);

    /// <summary>
    /// Contacts that already exist keep the friction they were created with; new ones use this
    /// value.
    /// </summary>
    public void SetFriction(float friction)
    {
        foreach (var f in Body.FixtureList) f.Friction = friction;
    }

    /// <summary>The bodies this one touches now; <paramref name="into"/> is cleared first.</summary>
    public void Touching(List<DigiBody> into)
    {
        into.Clear();
        // The contact list also holds pairs whose bounding boxes merely overlap, so IsTouching
        // filters those out. The field gives each body one fixture, so a neighbour is not listed
        // twice.
        for (var edge = Body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Contact.IsTouching && edge.Other?.Tag is DigiBody other) into.Add(other);
    }
}
