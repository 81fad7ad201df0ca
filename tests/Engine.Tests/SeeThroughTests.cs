using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class SeeThroughTests
{
    private static (TestWorld World, ShapeRenderer Shape, SeeThroughTarget Target) Scene(bool fades, float yaw = 0f)
    {
        ShapeRenderer? shape = null;
        SeeThroughTarget? target = null;
        var w = TestWorld.Create(_ =>
        {
            // A wall two metres high, four wide along x, standing at z = 2 between the eye and the target.
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 2f);
            wall.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            shape = ShapeRenderer.Add(wall, ShapeKind.Cube, Rgba.White, new Vector3(4f, 2f, 0.3f));
            shape.FadesWhenBlocking = fades;
            target = new GameObject("Player").AddComponent<SeeThroughTarget>();
            target.Transform.Position = new Vector3(0f, 0f, 4f);
        });
        w.Load(0);
        return (w, shape!, target!);
    }

    [Theory]
    [InlineData(0f, 0f, true)]     // straight through the wall
    [InlineData(5f, 0f, false)]    // past its end
    [InlineData(0f, 8f, false)]    // over its top
    public void A_shape_that_may_fade_fades_only_while_it_hides_the_target(float eyeX, float eyeY, bool hides)
    {
        var (w, shape, target) = Scene(fades: true);
        using var _ = w;
        var eye = new Vector3(eyeX, 1.2f + eyeY, -4f);
        if (eyeX != 0f) target.Transform.Position = new Vector3(eyeX, 0f, 4f);
        Assert.Equal(hides ? SeeThrough.FadedAlpha : 1f, SeeThrough.AlphaOf(shape, eye, target));
    }

    [Fact]
    public void A_shape_that_may_not_fade_stays_solid_and_a_turned_shape_is_tested_in_its_own_frame()
    {
        var (w, solid, target) = Scene(fades: false);
        using (w) Assert.Equal(1f, SeeThrough.AlphaOf(solid, new Vector3(0f, 1.2f, -4f), target));

        // Turned a quarter, the wall runs along z and no longer crosses the line down the middle.
        var (w2, turned, _) = Scene(fades: true, yaw: 90f);
        using (w2)
        {
            Assert.False(SeeThrough.Blocks(turned, new Vector3(3f, 1f, 2f), new Vector3(3f, 1f, 6f)));
            Assert.True(SeeThrough.Blocks(turned, new Vector3(-3f, 1f, 2f), new Vector3(3f, 1f, 2f)));
        }
    }
}
