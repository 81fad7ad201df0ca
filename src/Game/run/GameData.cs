using System.Reflection;
using Newtonsoft.Json;
using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>The game's local default tables, shipped inside the game's assembly as JSON.</summary>
public static class GameData
{
    private static readonly Assembly Owner = typeof(GameData).Assembly;

    /// <summary>The table <paramref name="name"/> (for example "xp_table.json") read with the game's JSON conventions.</summary>
    public static T Load<T>(string name) where T : new()
    {
        using var stream = Owner.GetManifestResourceStream("data/" + name)
            ?? throw new FileNotFoundException($"No local table named {name}.");
        using var reader = new StreamReader(stream);
        var serializer = JsonSerializer.Create(JsonConventions.Create());
        using var json = new JsonTextReader(reader);
        return serializer.Deserialize<T>(json) ?? new T();
    }

    public static bool Exists(string name) => Owner.GetManifestResourceInfo("data/" + name) is not null;
}
