/*
 * Holds the string keys of the raid's saved data and of its remote settings.
 */
namespace Drovane.Game.Run;

public static partial class SaveKeys
{
    public const string MafiaSpawnerDataKey = "mafia_spawn_count";
    public const string IsMafiaTutorialCompleted = "is_mafia_tutorial_completed";
}

public static partial class RemoteKeys
{
    public const string MafiaConfigs = "mafia_configs";
}
