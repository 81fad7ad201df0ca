using Drovane.Engine;

namespace Drovane.Game.Scenes;

/// <summary>The number-merge game, loaded over the bank.</summary>
public sealed class DigiMergeScene : SceneBuilder
{
    public override string Name => "DigiMerge";

    public override void Build(Scene scene) => MergeSceneBuilder.Build(scene);
}
