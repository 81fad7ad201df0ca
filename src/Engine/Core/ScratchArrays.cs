namespace Drovane.Engine;

/// <summary>
/// Arrays lent for the span of a call and given back in reverse order (nested calls borrow the next level).
/// Per thread, so worlds stepped on other threads never take them away and a warm frame allocates nothing.
/// </summary>
internal static class ScratchArrays<T>
{
    [ThreadStatic] private static List<T[]>? _levels;
    [ThreadStatic] private static int _depth;

    public static T[] Rent(int length)
    {
        var levels = _levels ??= new List<T[]>(4);
        if (_depth == levels.Count) levels.Add(new T[Math.Max(8, length)]);
        else if (levels[_depth].Length < length) levels[_depth] = new T[length * 2];
        return levels[_depth++];
    }

    /// <summary>Gives back the array of the innermost loan, cleared over the <paramref name="used"/> length.</summary>
    public static void Return(T[] array, int used)
    {
        Array.Clear(array, 0, used);
        _depth--;
    }
}
