using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Tests.Support;

/// <summary>Opening conditions and saves that bring the number-merge game within reach of a test.</summary>
public static class MergeKit
{
    /// <summary>The remote opening conditions: the level alone decides (no quest, no building).</summary>
    public static Dictionary<string, object> OpensAtLevel(int level, string bank = "bank_1", string building = "none") => new()
    {
        [GlobalDigiManager.RemoteKey] = new Dictionary<string, object>
        {
            ["is_system_active"] = true,
            ["level_to_reach"] = level,
            ["quest_index_to_reach"] = 0,
            ["bank_and_building_type_to_unlock"] = new Dictionary<string, object> { ["bank_type"] = bank, ["building_type"] = building },
            ["show_delay_in_seconds"] = 0f,
        },
    };

    /// <summary>Writes, before the game starts on <paramref name="dataDirectory"/>, that the merge game was made available.</summary>
    public static void SaveActivated(string dataDirectory)
    {
        var saves = new SaveStore(Path.Combine(dataDirectory, "saves"));
        saves.Save(GlobalDigiManager.SaveKey, new GlobalDigiSaveContainer { isDigiSystemActivated = true });
        saves.Flush();
    }

    /// <summary>Drags with the pointer from one element to another; the carried number rides above the finger, so the finger ends below the target.</summary>
    public static void Drag(TestGame game, Component from, Component to)
    {
        var input = game.World.Input;
        var start = TestGame.ScreenPointOf(from);
        float offset = DigiMergeManager.Instance!.digiBallCarrier!.GetOffsetInPixels();
        var end = TestGame.ScreenPointOf(to) + new Vector2(0f, offset);
        input.SetPointer(start, held: true, pressed: true, released: false);
        game.StepFrames(1);
        for (int i = 1; i <= 8; i++)
        {
            input.SetPointer(Vector2.Lerp(start, end, i / 8f), held: true);
            game.StepFrames(1);
        }
        input.SetPointer(end, held: false, pressed: false, released: true);
        game.StepFrames(1);
        input.SetPointer(end, held: false);
        game.StepFrames(1);
    }
}
