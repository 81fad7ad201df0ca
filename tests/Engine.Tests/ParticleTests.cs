/*
 * Checks how many particles an emitter keeps alive, where they appear, and how they fade. Emitter
 * builds a world with one system at (1, 2, 3); each test then plays it, steps frames, and compares
 * the live count with rate times lifetime.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class ParticleTests
{
    private static (TestWorld W, ParticleSystem Fx) Emitter(float rate, float lifetime, int max = 256)
    {
        // Assigned inside the scene callback, so the tuple is built only after the world has been
        // created and loaded.
        ParticleSystem fx = null!;
        var w = TestWorld.Create(_ =>
        {
            var go = new GameObject("Fx");
            go.Transform.Position = new Vector3(1f, 2f, 3f);
            fx = go.AddComponent(new ParticleSystem
            {
                EmissionRate = rate,
                Lifetime = lifetime,
                MaxParticles = max,
                DiscRadius = 0.5f,
                StartVelocity = Vector3.UnitY,
                StartSize = 0.2f,
                EndSize = 0f,
            });
        });
        w.Load(0);
        return (w, fx);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(60f, 0.5f, 30)]
    [InlineData(60f, 1f, 40)] // capped
    public void A_playing_emitter_holds_rate_times_lifetime_particles_up_to_its_cap(float rate, float lifetime, int expected)
    {
        var (w, fx) = Emitter(rate, lifetime, max: 40);
        using var _ = w;
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        // Several lifetimes long, so the count has settled: 10 x 1 = 10, 60 x 0.5 = 30, and 60 x 1
        // = 60 held to 40. The one-particle tolerance never extends past the cap.
        w.StepFrames(180);
        Assert.InRange(fx.ParticleCount, expected - 1, Math.Min(expected + 1, 40));
        foreach (var p in fx.Particles)
        {
            Assert.InRange(p.Life, 0f, 1f);
            Assert.True(p.Position.Y >= 2f);
            Assert.True(Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(1f, 3f)) <= 0.5f + 1e-4f);
        }
    }

    [Fact]
    public void A_stopped_emitter_releases_no_more_and_its_particles_run_out_shrinking()
    {
        var (w, fx) = Emitter(30f, 0.5f);
        using var _ = w;
        fx.Play();
        w.StepFrames(60);
        int live = fx.ParticleCount;
        Assert.True(live > 10);
        fx.Stop();
        w.StepFrames(15);
        Assert.InRange(fx.ParticleCount, 1, live - 1);
        foreach (var p in fx.Particles) Assert.True(fx.SizeAt(p) < 0.2f);
        // With the 15 frames before, 31 frames have passed since Stop, just over the 0.5 second
        // lifetime at 60 frames a second.
        w.StepFrames(16);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void A_new_rate_takes_effect_while_playing()
    {
        var (w, fx) = Emitter(10f, 1f);
        using var _ = w;
        fx.Play();
        w.StepFrames(90);
        int low = fx.ParticleCount;
        fx.EmissionRate = 50f;
        // Long enough for the particles released at the old rate to expire, leaving 50 x 1.
        w.StepFrames(90);
        Assert.InRange(low, 9, 11);
        Assert.InRange(fx.ParticleCount, 49, 51);
    }
}
