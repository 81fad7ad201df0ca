using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Tells the player once, when the bank is in view, that the game cannot write its saves: the play
/// goes on, but what is earned now will not be there next time.
/// </summary>
public sealed class UnsavedProgressNotice : Component
{
    public const string Text = "Progress is not being saved!";
    public const float ShowSeconds = 6f;

    private float _shownFor = -1f;

    /// <summary>The notice has been put up this run.</summary>
    public bool WasShown => _shownFor >= 0f;

    private int Key => InstanceId;

    protected override void Tick()
    {
        if (_shownFor < 0f)
        {
            if (!World.UnsavedProgress.IsNotKept || !IsBankInView()) return;
            if (UIManager.Instance?.uiTextFeedBacker is not { } feedback) return;
            feedback.SetDynamicFeedback(Key, true, Text);
            _shownFor = 0f;
            return;
        }
        _shownFor += World.Clock.UnscaledDeltaTime;
        if (_shownFor < ShowSeconds) return;
        UIManager.Instance?.uiTextFeedBacker?.SetDynamicFeedback(Key, false, Text);
        // Once is enough: nothing is left to watch.
        Enabled = false;
    }

    private bool IsBankInView() =>
        GameSceneManager.Instance is not null
        && GameSceneManager.CurrentScene.IsPlayableScene()
        && World.GetLoadedScene(Scenes.BuildList.BootIndex) is null;
}
