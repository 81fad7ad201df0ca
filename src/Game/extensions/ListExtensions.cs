using Drovane.Engine;

namespace Drovane.Game.Extensions;

/// <summary>
/// List and queue helpers, generic over the element type. They change only the container
/// they are given.
/// </summary>
public static class ListExtensions
{
    /// <summary>
    /// The element at the index held inside the list: a negative index gives the first element, one past
    /// the end the last; no list or an empty list gives the element type's default.
    /// </summary>
    public static T? GetElementFromIndexSafely<T>(this IReadOnlyList<T>? list, int index)
    {
        if (list is null || list.Count == 0) return default;
        return list[Math.Clamp(index, 0, list.Count - 1)];
    }

    /// <summary>A uniformly chosen element (engine random in [0, count)); no list or an empty list gives the default.</summary>
    public static T? GetRandomElement<T>(this IReadOnlyList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        return list[World.Current.Random.Range(0, list.Count)];
    }

    /// <summary>
    /// The first element that satisfies the predicate; when none does, the first element (the default for
    /// an empty sequence).
    /// </summary>
    /// <exception cref="ArgumentNullException">No sequence ("source") or no predicate ("predicate").</exception>
    public static T? FirstOrAny<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(predicate);
        bool hasFirst = false;
        T? first = default;
        foreach (var item in source)
        {
            if (predicate(item)) return item;
            if (!hasFirst)
            {
                first = item;
                hasFirst = true;
            }
        }
        return first;
    }

    /// <summary>True when there is no sequence or it has no element.</summary>
    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? source)
    {
        switch (source)
        {
            case null: return true;
            case IReadOnlyCollection<T> c: return c.Count == 0;
            case ICollection<T> c: return c.Count == 0;
        }
        using var e = source.GetEnumerator();
        return !e.MoveNext();
    }

    /// <summary>Appends the item, then sorts the whole list in place (equal elements may change order).</summary>
    public static void AddAndSort<T>(this List<T> list, T item, Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(comparison);
        list.Add(item);
        list.Sort(comparison);
    }

    /// <summary>Appends the item, then sorts the whole list in place with the comparer (the default comparer when none).</summary>
    public static void AddAndSort<T>(this List<T> list, T item, IComparer<T>? comparer)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Add(item);
        list.Sort(comparer);
    }

    /// <summary>Takes the front element, puts it at the back and returns it.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public static T DequeueEnqueue<T>(this Queue<T> queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        var item = queue.Dequeue();
        queue.Enqueue(item);
        return item;
    }

    /// <summary>The item becomes the front; the other elements follow in their previous order. Linear in the length.</summary>
    public static void EnqueueFirst<T>(this Queue<T> queue, T item)
    {
        ArgumentNullException.ThrowIfNull(queue);
        var rest = new Queue<T>(queue);
        queue.Clear();
        queue.Enqueue(item);
        while (rest.Count > 0) queue.Enqueue(rest.Dequeue());
    }

    /// <summary>
    /// Removes the first element that satisfies the predicate, keeping the others in order; true when one
    /// was removed. No queue or no predicate gives false. Linear in the length.
    /// </summary>
    public static bool TryRemoveFirst<T>(this Queue<T>? queue, Func<T, bool>? predicate)
    {
        if (queue is null || predicate is null) return false;
        var rest = new Queue<T>(queue.Count);
        bool removed = false;
        while (queue.Count > 0)
        {
            var item = queue.Dequeue();
            if (!removed && predicate(item))
            {
                removed = true;
                continue;
            }
            rest.Enqueue(item);
        }
        while (rest.Count > 0) queue.Enqueue(rest.Dequeue());
        return removed;
    }
}
