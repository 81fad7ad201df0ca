using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Tests.Support;

/// <summary>Opening conditions and saves that bring the number-merge game within reach of a test.</summary>
public static class MergeKit
{
    /// <summary>Writes, before the game starts, that the merge scene's first lesson is still to come (test games otherwise start with it done).</summary>
    public static void SaveMergeTutorialPending(string dataDirectory)
    {
        var saves = new SaveStore(Path.Combine(dataDirectory, "saves"));
        saves.Save(DigiMergeTutorial.SaveKey, false);
        saves.Flush();
    }

    /// <summary>The remote opening conditions: the level alone decides (no quest, no building).</summary>
    public static Dictionary<string, object> OpensAtLevel(int level, string bank = "bank_1", string building = "none", bool active = true) => new()
    {
        [GlobalDigiManager.RemoteKey] = new Dictionary<string, object>
        {
            ["is_system_active"] = active,
            ["level_to_reach"] = level,
            ["quest_index_to_reach"] = 0,
            ["bank_and_building_type_to_unlock"] = new Dictionary<string, object> { ["bank_type"] = bank, ["building_type"] = building },
            ["show_delay_in_seconds"] = 0f,
        },
    };

    /// <summary>The remote switch of the merge game off: the game is not offered (unless a player once had it).</summary>
    public static Dictionary<string, object> SwitchedOff() => OpensAtLevel(1, active: false);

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

    /// <summary>
    /// Starts the game on <paramref name="dataDirectory"/> with the merge game open from level 1 and the given remote
    /// values beside it, and runs until the merge scene is shown.
    /// </summary>
    public static TestGame StartInMerge(string dataDirectory, TimeProvider? clock = null, IReadOnlyDictionary<string, object>? remote = null, DataDisk? disk = null)
    {
        var values = OpensAtLevel(1);
        foreach (var (key, value) in remote ?? new Dictionary<string, object>()) values[key] = value;
        TestGame.WriteRemoteConfig(dataDirectory, values);
        var game = TestGame.StartInBank(dataDirectory, clock, disk: disk);
        ShowMerge(game);
        return game;
    }

    /// <summary>Loads the merge scene and runs until it is the current one.</summary>
    public static void ShowMerge(TestGame game)
    {
        GameSceneManager.LoadScene(SceneType.DigiMerge);
        if (!game.RunUntil(() => DigiUIManager.Instance is not null && GameSceneManager.CurrentScene == SceneType.DigiMerge, maxFrames: 600))
            throw new InvalidOperationException("the merge scene did not open");
    }

    /// <summary>A remote booster entry.</summary>
    public static Dictionary<string, object> Booster(string type, int seconds, float boosted, float normal = 1f, int tickets = 2) => new()
    {
        ["digi_booster_type"] = type,
        ["digi_booster_data"] = new Dictionary<string, object>
        {
            ["requested_ticket_amount"] = tickets,
            ["activated_duration_in_seconds"] = seconds,
            ["default_value"] = normal,
            ["boosted_value"] = boosted,
        },
    };

    /// <summary>A remote upgrade track: its default and the values of its levels, level n priced 10 n of <paramref name="currency"/>.</summary>
    public static Dictionary<string, object> Track(string type, float defaultValue, float[] values, string currency = "digi_money") => new()
    {
        ["digi_upgrade_type"] = type,
        ["default_value"] = defaultValue,
        ["cost_values"] = values.Select((v, i) => new Dictionary<string, object>
        {
            ["cost"] = new Dictionary<string, object> { ["currency_type"] = currency, ["value"] = 10 * (i + 1) },
            ["value"] = v,
        }).ToList(),
    };
}
