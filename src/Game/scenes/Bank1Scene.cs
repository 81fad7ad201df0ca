using Drovane.Engine;

namespace Drovane.Game.Scenes;

public sealed class Bank1Scene : SceneBuilder
{
    public override string Name => "Bank1";

    public override void Build(Scene scene)
    {
    }
}
