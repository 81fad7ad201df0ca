namespace Drovane.Game.Tests.Support;

public static class SceneWorldRuns
{
    /// <summary>Steps frames of 1/60 s until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> have passed.</summary>
    public static bool RunUntil(this SceneWorld world, Func<bool> condition, float maxSeconds = 10f)
    {
        for (int i = 0; i < (int)(maxSeconds / TestGame.Frame); i++)
        {
            if (condition()) return true;
            world.StepFrames(1);
        }
        return condition();
    }
}
