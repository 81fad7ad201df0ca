using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.UI;

namespace Drovane.Game.Merge;

/// <summary>
/// The base of every rewarded popup of the merge scene: it opens only while the merge scene is the current one,
/// waits out other screens but not a camera look, and closes at once when the merge scene goes away.
/// </summary>
public abstract class DigiSceneRewardedPopup : RenderTextureContainedRewardedPopup
{
    public override bool BaseCanOpen() => base.BaseCanOpen() && GameSceneManager.CurrentScene == SceneType.DigiMerge;

    // The bank's camera looks play behind the merge scene, so they do not hold a merge popup back.
    public override bool ConditionalCanOpen() => !UIManager.IsAnyNonConflictAbleContentsOpened && !GameManager.IsScreenBlocked;

    public override bool GetCloseIfSceneCondition(SceneType scene) => scene != SceneType.DigiMerge;

    protected override void OnActivate()
    {
        base.OnActivate();
        SubscribeWhileActive(GameSceneManager.SceneUnLoaded, OnSceneUnLoaded);
    }

    protected virtual void OnSceneUnLoaded(SceneType scene)
    {
        if (scene != SceneType.DigiMerge) return;
        CloseImmediately();
        StopAllRoutines();
    }
}
