namespace Drovane.Engine;

/// <summary>
/// Whether a world's stores have failed to keep a change: told once per run, whichever file failed first.
/// The first failure is logged and raised; those of other files after it go to the debug log only.
/// </summary>
public sealed class UnsavedProgress
{
    /// <summary>Some change could not be written; the game plays on and keeps trying.</summary>
    public bool IsNotKept { get; private set; }

    /// <summary>Raised once, at the first failure.</summary>
    public event Action? NotKept;

    /// <param name="logged">The failure has been logged already, by whoever found it.</param>
    internal void Report(string message, bool logged = false)
    {
        if (IsNotKept)
        {
            if (!logged) Log.Debug(message);
            return;
        }
        IsNotKept = true;
        if (!logged) Log.Error(message);
        NotKept?.Invoke();
    }
}
