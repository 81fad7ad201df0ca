namespace Drovane.Game.Tests.Support;

/// <summary>
/// Tests that count what their own frames allocate run after the others, with the process to themselves: the count
/// is taken on the test's own thread, yet beside other games it picks up a few kilobytes in a frame now and then
/// (not yet tracked down); alone it holds at zero.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
