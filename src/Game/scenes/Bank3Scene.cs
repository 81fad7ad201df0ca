using Drovane.Engine;

namespace Drovane.Game.Scenes;

public sealed class Bank3Scene : SceneBuilder
{
    public override string Name => "Bank3";

    public override void Build(Scene scene)
    {
    }
}
