using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Tutorial;

/// <summary>
/// The common base of the feature tutorials: at its first frame it loads its completion flag and, when
/// not completed, asks the tutorial to start; completing hides the arrow, stops the sequence and saves.
/// </summary>
public abstract class BaseTutorial : Component, ISaveData
{
    public UIArrowOnboarding? uiArrowOnboarding;

    protected Routine? _tutorialSeq;

    public bool IsTutorialCompleted { get; protected set; }
    public bool IsRunning => _tutorialSeq is { IsDone: false };

    public abstract string DataKey { get; }

    public virtual void SaveData() => World.Saves.Save(DataKey, IsTutorialCompleted);

    public virtual void LoadData() => IsTutorialCompleted = World.Saves.TryLoad<bool>(DataKey, out var done) && done;

    protected override void OnFirstFrame()
    {
        LoadData();
        if (!IsTutorialCompleted) HandleStartTutorial();
    }

    protected abstract void HandleStartTutorial();

    protected abstract IEnumerator TutorialSeq();

    public void StartTutorial() => _tutorialSeq = StartRoutine(TutorialSeq());

    public virtual void CompleteTutorial()
    {
        CloseArrowWhenTutorialCompleted();
        StopRoutine(_tutorialSeq);
        _tutorialSeq = null;
        IsTutorialCompleted = true;
        SaveData();
    }

    protected virtual void CloseArrowWhenTutorialCompleted() => uiArrowOnboarding?.SetArrow(false, null, 0f);
}
