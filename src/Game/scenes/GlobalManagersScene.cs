using Drovane.Engine;

namespace Drovane.Game.Scenes;

public sealed class GlobalManagersScene : SceneBuilder
{
    public override string Name => "GlobalManagers";

    public override void Build(Scene scene)
    {
    }
}
