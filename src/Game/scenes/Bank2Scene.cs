using Drovane.Engine;

namespace Drovane.Game.Scenes;

public sealed class Bank2Scene : SceneBuilder
{
    public override string Name => "Bank2";

    public override void Build(Scene scene)
    {
    }
}
