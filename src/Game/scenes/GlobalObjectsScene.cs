using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Scenes;

/// <summary>Build position 2: the world objects every bank shares: the camera, the sun and the player.</summary>
public sealed class GlobalObjectsScene : SceneBuilder
{
    public override string Name => "GlobalObjects";

    /// <summary>The overview of the first bank's hall.</summary>
    public static readonly Vector3 CameraPosition = new(0, 23, -25);
    public static readonly Vector3 CameraTarget = new(0, 0, 4);

    public override void Build(Scene scene)
    {
        CameraRigBuilder.Build(CameraPosition, CameraTarget, Palette.Sky);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, 35, 0);
        sun.AddComponent(new DirectionalLight { Color = Rgba.FromHex("#FFF4E0"), Intensity = 0.75f, Ambient = new Rgba(0.42f, 0.44f, 0.5f) });

        PlayerBuilder.Build();
        PetBuilder.Build();
    }
}
