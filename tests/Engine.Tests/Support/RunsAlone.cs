namespace Drovane.Engine.Tests.Support;

/// <summary>
/// Classes with tests that count what their own frames allocate run after the others, with the process to
/// themselves: beside the parallel classes such a count picks up a few hundred bytes now and then (not tracked
/// down; the game's warm-bank count shows the same); alone it holds at zero.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
