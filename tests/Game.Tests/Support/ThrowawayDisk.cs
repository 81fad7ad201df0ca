using Drovane.Engine;

namespace Drovane.Game.Tests.Support;

/// <summary>
/// The disk of a test's temporary data folder: every write goes through the same commit, temporary file and rename
/// as the game's, without waiting for the file to reach the platter, which nothing here needs to survive.
/// </summary>
public sealed class ThrowawayDisk : DataDisk
{
    public static ThrowawayDisk Instance { get; } = new();

    public override void Replace(string path, string text) => DataFiles.WriteAtomic(path, text, flushToDisk: false);
}
