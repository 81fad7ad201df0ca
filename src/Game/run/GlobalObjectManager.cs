using Drovane.Engine;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Run;

/// <summary>Holds the player character, which lives in the global-objects scene for the whole run.</summary>
public sealed class GlobalObjectManager : Component, IGameService
{
    public static GlobalObjectManager? Instance => World.Service<GlobalObjectManager>();

    public PlayerCharacter? player;

    public static PlayerCharacter? Player => Instance?.player.OrNull();

    /// <summary>The player shows only in a bank scene.</summary>
    protected override void OnFirstFrame()
    {
        if (player.Exists()) player.GameObject.SetActive(GameSceneManager.CurrentScene.IsPlayableScene());
    }
}
