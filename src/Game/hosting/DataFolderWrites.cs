namespace Drovane.Game.Hosting;

/// <summary>
/// Tells whether a file of a data folder has been written since it was last asked, so a measurement can set
/// apart the frames that wrote a save. It looks at the folder itself: ask between frames, not inside one.
/// </summary>
public sealed class DataFolderWrites(string dataDirectory)
{
    private readonly Dictionary<string, DateTime> _times = new();

    public bool Changed()
    {
        bool changed = false;
        foreach (var file in Directory.EnumerateFiles(dataDirectory, "*", SearchOption.AllDirectories))
        {
            var time = File.GetLastWriteTimeUtc(file);
            if (_times.TryGetValue(file, out var known) && known == time) continue;
            _times[file] = time;
            changed = true;
        }
        return changed;
    }
}
