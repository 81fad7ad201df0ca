using Drovane.Engine;

namespace Drovane.Game.Scenes;

public sealed class BootScene : SceneBuilder
{
    public override string Name => "LoadingScene";

    public override void Build(Scene scene)
    {
    }
}
