namespace Drovane.Engine;

/// <summary>The faces of a box, by the side of the box they are on (x right, y up, z forward).</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Right = 1,
    Left = 2,
    Top = 4,
    Bottom = 8,
    Front = 16,
    Back = 32,
    All = Right | Left | Top | Bottom | Front | Back,
}
