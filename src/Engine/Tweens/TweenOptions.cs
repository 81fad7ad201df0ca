namespace Drovane.Engine;

/// <summary>What a tween does when one cycle ends and another follows.</summary>
public enum LoopType
{
    /// <summary>Each cycle plays from the start again.</summary>
    Restart,

    /// <summary>Cycles alternate forward and backward.</summary>
    Yoyo,

    /// <summary>Each cycle starts where the last ended and moves on by the same change.</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation (never more than half a turn).</summary>
    Shortest,

    /// <summary>The Euler angles are interpolated as given, so 360 degrees is a whole turn and 720 two.</summary>
    FullAngles,
}

/// <summary>The part of a transform's local pose a punch or shake works on.</summary>
public enum PoseChannel
{
    Position,
    Rotation,
    Scale,
}
