using System.Numerics;
using Drovane.Engine;

namespace Drovane.Desktop.Rendering;

/// <summary>One primitive of a posed character: a unit shape and where it goes in the world.</summary>
internal struct RigPart
{
    public ShapeKind Shape;
    /// <summary>
    /// What other parts always cover: faces of a box, or for a sphere <see cref="BoxFaces.Top"/>, the cap
    /// within <see cref="Tessellation.CoveredCapDegrees"/> of its top.
    /// </summary>
    public BoxFaces Hidden;
    public Rgba Color;
    public Matrix4x4 ShapeMatrix;
}

/// <summary>
/// Poses a <see cref="CharacterRig"/> from its animator, procedurally: a walk cycle, breathing, the
/// carry, the money tool held and held open, and the seated pose. Lengths are in units at rig scale 1; pitches in degrees, negative forward.
/// </summary>
internal static class CharacterRigPoser
{
    public const int MaxParts = 20;

    private const float ThighLength = 0.42f;
    private const float ShinLength = 0.4f;
    private const float ShoeHeight = 0.08f;
    private const float StandingHip = ThighLength + ShinLength + ShoeHeight;
    private const float SeatedHip = ShinLength + ShoeHeight + 0.04f;
    private const float HipHalfWidth = 0.1f;
    private const float ShoulderHalfWidth = 0.245f;
    private const float ArmLength = 0.56f;
    private const float HeadSize = 0.28f;

    /// <summary>Walk cycles a second when the stride follows "Speed" rather than a clip.</summary>
    private const float CyclesPerSecond = 0.9f;

    private const float BreathSeconds = 3.4f;

    private static readonly int WalkId = Animator.NameToId("Walk");
    private static readonly int RunId = Animator.NameToId("Run");
    private static readonly int SitId = Animator.NameToId("Sit");
    private static readonly int SpeedId = Animator.NameToId("Speed");
    private static readonly int IsCarryingId = Animator.NameToId("IsCarrying");
    private static readonly int CarryId = Animator.NameToId("Carry");
    private static readonly int HasCaseId = Animator.NameToId("HasCase");
    private static readonly int CaseOpenedId = Animator.NameToId("CaseOpened");
    private static readonly int MoneyGunOpenedId = Animator.NameToId("MoneyGunOpened");

    /// <summary>The layer that says what the hands do.</summary>
    private const int HandsLayer = 1;

    /// <summary>Arm pitches: the tool held against the chest, and pushed out, open, at the work.</summary>
    private const float HoldPitch = -36f;
    private const float OpenPitch = -58f;
    private static readonly Rgba EyeColor = new(0.08f, 0.08f, 0.1f);

    private struct Motion
    {
        /// <summary>0 standing, 1 walking, above 1 running.</summary>
        public float Stride;

        /// <summary>Walk cycles, 0 to 1 per stride pair.</summary>
        public float Phase;

        public float Sit;
    }

    /// <summary>Writes the rig's parts for this frame into <paramref name="parts"/>; returns how many.</summary>
    public static int Build(CharacterRig rig, float time, Span<RigPart> parts)
    {
        // Characters side by side should not breathe and step in step.
        float t = time + (rig.InstanceId % 97) * 0.37f;
        var motion = new Motion();
        float carry = 0f;
        float hold = 0f;
        float open = 0f;
        var animator = rig.GameObject.GetComponentInParent<Animator>();
        if (animator is { Controller: not null })
        {
            var pose = animator.CurrentPose;
            motion = OfState(pose.State, pose.Time);
            if (pose.Weight < 1f) motion = Blend(OfState(pose.PreviousState, pose.PreviousTime), motion, pose.Weight);
            float speed = animator.GetFloat(SpeedId);
            if (motion.Stride < 0.01f && speed > 0.05f)
            {
                motion.Stride = MathF.Min(speed, 1.5f);
                motion.Phase = t * CyclesPerSecond;
            }
            if (animator.GetBool(IsCarryingId) || animator.GetBool(CarryId)) carry = 1f;
            if (animator.LayerCount > HandsLayer)
            {
                var hands = animator.GetPose(HandsLayer);
                open = MathF.Max(Share(hands, MoneyGunOpenedId), Share(hands, CaseOpenedId));
            }
            hold = MathF.Max(animator.GetBool(HasCaseId) ? 1f : 0f, open) * (1f - carry);
        }

        float a = motion.Phase * MathF.Tau;
        float swing = MathF.Sin(a);
        float breath = MathF.Sin(t * MathF.Tau / BreathSeconds);
        float stride = motion.Stride;
        float sit = motion.Sit;
        float standing = 1f - sit;

        var root = Matrix4x4.CreateScale(rig.Scale) * rig.Transform.WorldMatrix;
        float hip = StandingHip + (SeatedHip - StandingHip) * sit - stride * 0.035f * MathF.Abs(swing);
        float lift = 0.01f * breath; // the chest rises as it fills
        int n = 0;

        // Legs: thighs swing opposite each other, the knee folds as the leg comes forward.
        float thigh = 28f * stride * swing * standing;
        float kneeLeft = 45f * stride * MathF.Max(0f, MathF.Cos(a)) * standing + 90f * sit;
        float kneeRight = 45f * stride * MathF.Max(0f, -MathF.Cos(a)) * standing + 90f * sit;
        n = Leg(parts, n, rig, root, new Vector3(-HipHalfWidth, hip, 0f), -thigh - 90f * sit, kneeLeft);
        n = Leg(parts, n, rig, root, new Vector3(HipHalfWidth, hip, 0f), thigh - 90f * sit, kneeRight);

        // The hips' top is inside the torso.
        parts[n++] = Box(ShapeKind.Cube, rig.TrouserColor, new Vector3(0.34f, 0.16f, 0.22f), new Vector3(0f, hip + 0.02f, 0f), root) with { Hidden = BoxFaces.Top };
        float torsoHeight = 0.52f * (1f + 0.025f * breath);
        parts[n++] = Box(ShapeKind.Cube, rig.ShirtColor, new Vector3(0.38f, torsoHeight, 0.22f), new Vector3(0f, hip + 0.06f + torsoHeight * 0.5f, 0f), root);

        // Arms swing against the legs; carrying holds them forward, the money tool in front of the chest
        // (further out while it is open), sitting rests them on the lap.
        float shoulder = hip + 0.54f + lift;
        float steady = MathF.Max(carry, hold);
        float armSwing = 22f * stride * swing * (1f - 0.8f * steady) * standing + 1.5f * breath;
        float holdPitch = HoldPitch + (OpenPitch - HoldPitch) * open;
        float armBase = -72f * carry + holdPitch * hold - 28f * sit * (1f - steady);
        float splay = 5f * (1f - steady);
        n = Arm(parts, n, rig, root, new Vector3(-ShoulderHalfWidth, shoulder, 0f), armBase + armSwing, -splay);
        n = Arm(parts, n, rig, root, new Vector3(ShoulderHalfWidth, shoulder, 0f), armBase - armSwing, splay);

        var head = new Vector3(0f, hip + 0.58f + HeadSize * 0.6f + lift, 0f);
        // A hat or the hair covers the top of the head.
        parts[n++] = Box(ShapeKind.Sphere, rig.SkinColor, new Vector3(HeadSize), head, root)
            with { Hidden = rig.HatColor is not null || rig.HairColor is not null ? BoxFaces.Top : BoxFaces.None };
        parts[n++] = Box(ShapeKind.Sphere, EyeColor, new Vector3(0.045f), head + new Vector3(-0.062f, 0.02f, HeadSize * 0.46f), root);
        parts[n++] = Box(ShapeKind.Sphere, EyeColor, new Vector3(0.045f), head + new Vector3(0.062f, 0.02f, HeadSize * 0.46f), root);
        if (rig.HatColor is Rgba hat)
        {
            parts[n++] = Box(ShapeKind.Cylinder, hat, new Vector3(0.42f, 0.025f, 0.42f), head + new Vector3(0f, 0.085f, 0f), root);
            parts[n++] = Box(ShapeKind.Cylinder, hat, new Vector3(0.27f, 0.16f, 0.27f), head + new Vector3(0f, 0.16f, 0f), root);
        }
        else if (rig.HairColor is Rgba hair)
        {
            parts[n++] = Box(ShapeKind.Sphere, hair, new Vector3(0.3f, 0.19f, 0.31f), head + new Vector3(0f, 0.065f, -0.018f), root);
        }
        return n;
    }

    private static Motion OfState(int state, float clipTime)
    {
        if (state == WalkId) return new Motion { Stride = 1f, Phase = clipTime };
        if (state == RunId) return new Motion { Stride = 1.4f, Phase = clipTime };
        if (state == SitId) return new Motion { Sit = 1f };
        return default;
    }

    /// <summary>How much of the pose is <paramref name="state"/>, 0 to 1, through a blend either way.</summary>
    private static float Share(AnimatorPose pose, int state)
    {
        if (pose.State == state) return pose.Weight;
        return pose.PreviousState == state ? 1f - pose.Weight : 0f;
    }

    private static Motion Blend(Motion from, Motion to, float w) => new()
    {
        Stride = from.Stride + (to.Stride - from.Stride) * w,
        Phase = to.Stride > 0f ? to.Phase : from.Phase,
        Sit = from.Sit + (to.Sit - from.Sit) * w,
    };

    private static int Leg(Span<RigPart> parts, int n, CharacterRig rig, Matrix4x4 root, Vector3 hip, float pitch, float knee)
    {
        var thighTurn = Matrix4x4.CreateRotationX(pitch * Angles.Deg2Rad);
        parts[n++] = Limb(rig.TrouserColor, new Vector3(0.15f, ThighLength, 0.16f), hip, thighTurn, root);
        var kneeAt = hip + Vector3.Transform(new Vector3(0f, -ThighLength, 0f), thighTurn);
        var shinTurn = Matrix4x4.CreateRotationX((pitch + knee) * Angles.Deg2Rad);
        parts[n++] = Limb(rig.TrouserColor, new Vector3(0.13f, ShinLength, 0.14f), kneeAt, shinTurn, root);
        var ankle = kneeAt + Vector3.Transform(new Vector3(0f, -ShinLength, 0f), shinTurn);
        var shoe = Matrix4x4.CreateScale(0.13f, ShoeHeight, 0.24f)
            * Matrix4x4.CreateTranslation(0f, -ShoeHeight * 0.5f, 0.04f) * shinTurn * Matrix4x4.CreateTranslation(ankle) * root;
        parts[n++] = new RigPart { Shape = ShapeKind.Cube, Color = rig.TrouserColor.Scale(0.45f), ShapeMatrix = shoe };
        return n;
    }

    private static int Arm(Span<RigPart> parts, int n, CharacterRig rig, Matrix4x4 root, Vector3 shoulder, float pitch, float roll)
    {
        var turn = Matrix4x4.CreateRotationZ(roll * Angles.Deg2Rad) * Matrix4x4.CreateRotationX(pitch * Angles.Deg2Rad);
        parts[n++] = Limb(rig.ShirtColor, new Vector3(0.11f, ArmLength, 0.12f), shoulder, turn, root);
        var wrist = shoulder + Vector3.Transform(new Vector3(0f, -ArmLength - 0.04f, 0f), turn);
        parts[n++] = Box(ShapeKind.Sphere, rig.SkinColor, new Vector3(0.12f), wrist, root);
        return n;
    }

    /// <summary>A box hanging from <paramref name="joint"/>, turned about it.</summary>
    private static RigPart Limb(Rgba color, Vector3 size, Vector3 joint, Matrix4x4 turn, Matrix4x4 root) => new()
    {
        Shape = ShapeKind.Cube,
        Color = color,
        ShapeMatrix = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0f, -size.Y * 0.5f, 0f)
            * turn * Matrix4x4.CreateTranslation(joint) * root,
    };

    private static RigPart Box(ShapeKind shape, Rgba color, Vector3 size, Vector3 centre, Matrix4x4 root) => new()
    {
        Shape = shape,
        Color = color,
        ShapeMatrix = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * root,
    };
}
