/*
 * Checks that a behaviour attached to an animator state hears that state being entered and left,
 * ahead of the listeners on the object, and that one which throws does not stop the animator. Case
 * builds a controller that two animators share, and Recorder writes each callback into the Journal
 * of the animator passed to it. The expected text therefore fixes the order, the clip time and the
 * frame of every callback at once.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class AnimatorStateBehaviourTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed steps hit clip ends exactly: four for
    /// the 0.5 s fall, eight for a 1 s clip.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>Writes what it is told into the <see cref="Journal"/> on the animator's object.</summary>
    private sealed class Recorder(string name) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) =>
            animator.GetComponent<Journal>()?.Lines.Add($"{name} enter {info.NormalizedTime:0.###}/{info.Length:0.###} f{animator.World.Clock.FrameCount}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) =>
            animator.GetComponent<Journal>()?.Lines.Add($"{name} exit {info.NormalizedTime:0.###} f{animator.World.Clock.FrameCount}");
    }

    private sealed class Journal : Component, IAnimatorStateListener
    {
        public List<string> Lines { get; } = new();
        /// <summary>
        /// Notes Landed only, so entering Held or Falling leaves no line in the expected text.
        /// </summary>
        public void OnStateEnter(int stateId, int layer) { if (stateId == Animator.NameToId("Landed")) Lines.Add("listener enter Landed"); }
    }

    /// <summary>A case held, thrown (0.5 s) and lying on the floor; the landed state carries the recorder.</summary>
    private static AnimatorController Case(float landBlend)
    {
        var c = new AnimatorController("Case").AddBool("IsInFloor");
        var l = c.AddLayer("Base");
        var held = l.AddState("Held", new AnimationClip("Held", 1f));
        var falling = l.AddState("Falling", new AnimationClip("Falling", 0.5f, loop: false));
        var landed = l.AddState("Landed", new AnimationClip("Landed", 1f)).AddBehaviour(new Recorder("Landed"));
        l.AddTransition(held, falling, 0f).WhenTrue("IsInFloor");
        // Exit time counts in clip lengths, so 1 means the fall has played through once.
        l.AddTransition(falling, landed, landBlend).AfterExitTime(1f);
        l.AddTransition(landed, held, 0f).WhenFalse("IsInFloor");
        return c;
    }

    [Theory]
    // Thrown after the first frame: it falls through frames 2 to 6 and lands at the end of frame 6.
    [InlineData(0f, "Landed enter 0/1 f6|listener enter Landed|Landed exit 0.75 f12")]
    // A blended landing is entered as the blend starts.
    [InlineData(0.25f, "Landed enter 0/1 f6|listener enter Landed|Landed exit 0.75 f12")]
    public void A_state_behaviour_hears_its_own_state_before_the_listeners_on_every_animator_it_serves(float landBlend, string expected)
    {
        using var t = TestWorld.Create();
        var controller = Case(landBlend);
        // ToArray runs the lambda once per object; a lazy query would build new objects each time
        // it was read.
        var animators = new[] { new GameObject("A"), new GameObject("B") }.Select(go =>
        {
            go.AddComponent(new Journal());
            return go.AddComponent(new Animator { Controller = controller });
        }).ToArray();
        t.StepFrames(1, Dt);
        animators[0].SetBool("IsInFloor", true);
        t.StepFrames(10, Dt);
        // Frame 11 has just run. Landed began at 0 in frame 6 and advances in frames 7 to 12, so
        // it leaves at 6 x 0.125 = 0.75 of its 1 s clip.
        animators[0].SetBool("IsInFloor", false);
        t.StepFrames(2, Dt);

        Assert.Equal(expected, string.Join("|", animators[0].GetComponent<Journal>()!.Lines));
        // The other animator never left its held state: one behaviour instance, no shared state.
        Assert.Empty(animators[1].GetComponent<Journal>()!.Lines);
    }

    /// <summary>
    /// The exception is caught and logged during the step, and Idle is still the current state
    /// afterwards. Once an animator uses the controller, its states refuse further behaviours.
    /// </summary>
    [Fact]
    public void A_behaviour_that_throws_is_logged_and_the_state_still_plays()
    {
        using var t = TestWorld.Create();
        using var log = new LogCapture();
        var c = new AnimatorController("Broken");
        c.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", 1f)).AddBehaviour(new Throwing());
        var go = new GameObject("Broken");
        var journal = go.AddComponent(new Journal());
        var a = go.AddComponent(new Animator { Controller = c });
        t.StepFrames(2, Dt);
        Assert.Contains(log.Lines, l => l.Message.Contains("behaviour failed"));
        Assert.Equal(Animator.NameToId("Idle"), a.GetCurrentState(0).NameHash);
        Assert.Throws<InvalidOperationException>(() => c.Layers[0].States[0].AddBehaviour(new Recorder("late")));
    }

    private sealed class Throwing : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => throw new InvalidOperationException("boom");
    }
}
