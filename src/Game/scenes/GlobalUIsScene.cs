using Drovane.Engine;

namespace Drovane.Game.Scenes;

public sealed class GlobalUIsScene : SceneBuilder
{
    public override string Name => "GlobalUIs";

    public override void Build(Scene scene)
    {
    }
}
