namespace Drovane.Engine;

/// <summary>Steps every active animator once a frame by the game's delta time, after the component ticks.</summary>
internal sealed class AnimatorSystem : IEngineSystem
{
    private Animator[] _batch = new Animator[32];

    /// <summary>After the tweens, so parameters and poses a tween sets this frame are seen this frame.</summary>
    public int Order => 100;

    public static AnimatorSystem Of(World world)
    {
        var system = world.GetSystem<AnimatorSystem>();
        if (system is null)
        {
            system = new AnimatorSystem();
            world.AddSystem(system);
        }
        return system;
    }

    public void Update(World world)
    {
        // A callback may switch animators on or off; this frame steps those that were on when it began.
        var items = world.Registries.Of<Animator>().Items;
        int n = items.Count;
        if (_batch.Length < n) _batch = new Animator[Math.Max(n, _batch.Length * 2)];
        for (int i = 0; i < n; i++) _batch[i] = items[i];
        float dt = world.Clock.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var animator = _batch[i];
            _batch[i] = null!;
            if (animator.IsActiveAndEnabled) animator.Step(dt);
        }
    }
}
