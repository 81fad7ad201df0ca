using Drovane.Engine;

namespace Drovane.Game.Scenes;

public sealed class GlobalObjectsScene : SceneBuilder
{
    public override string Name => "GlobalObjects";

    public override void Build(Scene scene)
    {
    }
}
