namespace Drovane.Engine;

/// <summary>A set of layers as a bit mask: bit n stands for layer n (0 to 31).</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>Whether the mask holds <paramref name="layer"/>; a layer outside 0 to 31 is in no mask.</summary>
    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int value = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0) value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}

/// <summary>The named layers of <see cref="GameObject.Layer"/>.</summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int UI = 5;
    public const int Player = 6;
    public const int Zone = 7;
    public const int Worker = 8;
    public const int Customer = 9;
    public const int Collectible = 10;

    /// <summary>Objects shown inside screens by a camera that renders into the UI; the world's camera leaves them out.</summary>
    public const int WorldUI = 11;

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[UI] = "UI";
        names[Player] = "Player";
        names[Zone] = "Zone";
        names[Worker] = "Worker";
        names[Customer] = "Customer";
        names[Collectible] = "Collectible";
        names[WorldUI] = "WorldUI";
        return names;
    }

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>The name of a layer; empty for an unnamed layer or one outside 0 to 31.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";
}
