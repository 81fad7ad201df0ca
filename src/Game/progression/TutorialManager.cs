using Drovane.Game.Foundation;

namespace Drovane.Game.Progression;

/// <summary>The starter tutorial's state as the rest of the game sees it.</summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    private static bool _isTutorialDone = true;

    /// <summary>True once the starter tutorial has passed its last step.</summary>
    public static bool IsTutorialDone => _isTutorialDone;

    public static event Action? OnTutorialDone;

    /// <summary>Sets the state; completing raises <see cref="OnTutorialDone"/>.</summary>
    public static void SetTutorialDone(bool done)
    {
        bool was = _isTutorialDone;
        _isTutorialDone = done;
        if (done && !was) OnTutorialDone?.Invoke();
    }
}
