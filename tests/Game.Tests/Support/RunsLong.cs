using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Drovane.Game.Tests.Support.LongRunsFirst", "Game.Tests")]

namespace Drovane.Game.Tests.Support;

/// <summary>
/// A test class whose tests play far longer than most (minutes of game time): it starts among the first, so the
/// suite does not wait on it alone at the end.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>Starts the collections of classes marked <see cref="RunsLongAttribute"/> first, the rest in their order.</summary>
public sealed class LongRunsFirst : ITestCollectionOrderer
{
    private const string PerClassPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => RunsLong(c) ? 0 : 1);

    private static bool RunsLong(ITestCollection collection)
    {
        var name = collection.DisplayName;
        if (!name.StartsWith(PerClassPrefix, StringComparison.Ordinal)) return false;
        var type = typeof(LongRunsFirst).Assembly.GetType(name[PerClassPrefix.Length..]);
        return type?.IsDefined(typeof(RunsLongAttribute), inherit: false) == true;
    }
}
