namespace Drovane.Engine;

/// <summary>Stable integer ids for material property names, so hot paths compare ints, not strings.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static int ToId(string name)
    {
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out int id))
            {
                id = Ids.Count + 1;
                Ids[name] = id;
            }
            return id;
        }
    }
}
