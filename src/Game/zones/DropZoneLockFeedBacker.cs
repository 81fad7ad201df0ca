/*
 * Times how long the player stays in the trigger and then shows each registered text through the
 * UI's text feedbacker. Other code registers texts with AddFeedBack and RemoveFeedBack; the stay
 * handler counts up, and leaving or deactivation hides the texts and restarts the count. A text's
 * hash is its key, so show and hide calls address the same entry.
 */
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Zones;

/// <summary>Explains why a zone cannot be paid yet, once the player has stood in it for a moment.</summary>
public sealed class DropZoneLockFeedBacker : Component, ITriggerStayHandler, ITriggerExitHandler
{
    public const string PlayerTag = "Player";

    private readonly List<string> _feedBacks = new();
    private float _showDuration = 1f;
    private float _currentDuration;
    private bool _isShowing;

    public IReadOnlyList<string> FeedBacks => _feedBacks;
    public bool IsShowing => _isShowing;

    /// <summary>
    /// Falls back to 1 second when there is no GameManager instance at creation; the setting is
    /// read only once.
    /// </summary>
    protected override void OnCreate() =>
        _showDuration = GameManager.Instance?.allSettings.otherSettings.durationBeforeDropZoneFeedBackTextsShow ?? 1;

    public void AddFeedBack(string text)
    {
        if (!_feedBacks.Contains(text)) _feedBacks.Add(text);
    }

    public void RemoveFeedBack(string text)
    {
        // Hides the text at once, since HideAll walks the list and would no longer find it.
        if (!_feedBacks.Remove(text)) return;
        Feedback?.SetDynamicFeedback(KeyOf(text), false, text);
    }

    public void OnTriggerStay(Collider other)
    {
        if (_isShowing || !other.GameObject.CompareTag(PlayerTag)) return;
        // Adds up physics steps: at a step of 0.02 s and a wait of 1 s, the texts appear after
        // about 50 calls.
        _currentDuration += Clock.FixedDeltaTime;
        if (_currentDuration < _showDuration) return;
        _isShowing = true;
        foreach (var t in _feedBacks) Feedback?.SetDynamicFeedback(KeyOf(t), true, t);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(PlayerTag)) HideAll();
    }

    protected override void OnDeactivate()
    {
        if (Feedback is not null) HideAll();
    }

    private void HideAll()
    {
        foreach (var t in _feedBacks) Feedback?.SetDynamicFeedback(KeyOf(t), false, t);
        _currentDuration = 0f;
        _isShowing = false;
    }

    private static UITextFeedBacker? Feedback => UIManager.Instance?.uiTextFeedBacker.OrNull();

    /// <summary>
    /// String hashes differ between runs of the program, so these keys must not be saved.
    /// </summary>
    private static int KeyOf(string text) => StringComparer.Ordinal.GetHashCode(text);
}
