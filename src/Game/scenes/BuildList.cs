/*
 * Fixes the build position of the scenes. The constants and the list in Create state the same
 * order twice, and GlobalManagersScene relies on the constants.
 */
using Drovane.Engine;

namespace Drovane.Game.Scenes;

/// <summary>The game's scenes by build position: the boot scene first, the global managers second.</summary>
public static class BuildList
{
    public const int BootIndex = 0;
    public const int GlobalManagersIndex = 1;
    public const int GlobalObjectsIndex = 2;
    public const int GlobalUIsIndex = 3;
    public const int Bank1Index = 4;
    public const int Bank2Index = 5;
    public const int Bank3Index = 6;
    public const int MapSelectionIndex = 7;
    public const int DigiMergeIndex = 8;

    /// <summary>
    /// A scene inserted in the middle shifts those after it, so their constants must move too:
    /// DigiMergeScene is ninth, hence 8.
    /// </summary>
    public static IReadOnlyList<SceneBuilder> Create() =>
    [
        new BootScene(),
        new GlobalManagersScene(),
        new GlobalObjectsScene(),
        new GlobalUIsScene(),
        new Bank1Scene(),
        new Bank2Scene(),
        new Bank3Scene(),
        new MapSelectionScene(),
        new DigiMergeScene(),
    ];
}
