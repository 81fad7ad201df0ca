/*
 * Checks that state behind static members belongs to one run. For each name in States, Set changes
 * the state in a first world and IsSet reads it back there, then in a second world on another
 * thread while the first is alive, and last in a new world after the first is disposed. A new name
 * needs a case in both Set and IsSet.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class RunStateTests
{
    /// <summary>What a run sets by name, and how the next run reads it.</summary>
    public static TheoryData<string> States => new()
    {
        "stick", "sending lock", "clipboard", "merge game", "focus lost", "money", "throttle window",
    };

    private static void Set(string state)
    {
        switch (state)
        {
            case "stick": InputManager.Joystick = new FakeStick(); break;
            case "sending lock": AnalyticsManager.IsEventSendingLocked = true; break;
            case "clipboard": JsonExtensions.ClipboardWriter = _ => { }; break;
            case "merge game": GlobalDigiManager.OnBumperBought(new DigiData(DigiType.Increase, 2f)); break;
            case "focus lost": HapticManager.SetApplicationFocus(false); break;
            case "money": CurrencyManager.EarnCurrency(CurrencyType.Money, 500); break;
            // The empty call only opens a window of 60 seconds, which IsSet then runs into.
            case "throttle window": Throttle.MakeThrottle(null, 60f); break;
        }
    }

    private static bool IsSet(string state)
    {
        switch (state)
        {
            case "stick": return InputManager.Joystick is not null;
            case "sending lock": return AnalyticsManager.IsEventSendingLocked;
            case "clipboard": return JsonExtensions.ClipboardWriter is not null;
            case "merge game": return GlobalDigiManager.HasBumperBall;
            case "focus lost": return !HapticManager.HasApplicationFocus;
            case "money": return CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money) > 0;
            case "throttle window":
                // Inside an open window the action is dropped.
                bool ran = false;
                // The probe is itself a throttled call: it runs its action only if no window is
                // open, and ran then tells the two cases apart.
                Throttle.MakeThrottle(() => ran = true, 60f);
                return !ran;
            default: throw new ArgumentOutOfRangeException(nameof(state));
        }
    }

    /// <summary>
    /// Passed as the scene's content, so every world gets its own throttle and merge game
    /// components.
    /// </summary>
    private static void Globals()
    {
        new GameObject("Throttle").AddComponent<ThrottleManager>();
        new GameObject("GlobalDigiManager").AddComponent<GlobalDigiManager>();
    }

    [Theory]
    [MemberData(nameof(States))]
    public void What_a_run_sets_is_its_own_the_next_run_and_a_world_beside_it_start_without_it(string state)
    {
        var first = new SceneWorld(("Globals", _ => Globals()));
        first.Load(0);
        Set(state);
        Assert.True(IsSet(state));

        // Starts as null, and Assert.False also fails on null, so an answer that was never written
        // cannot pass.
        bool? besideSees = null;
        var beside = new Thread(() =>
        {
            using var w = new SceneWorld(("Globals", _ => Globals()));
            w.Load(0);
            besideSees = IsSet(state);
        });
        // A new thread normally inherits the execution context with its async-local values.
        // Holding the flow back during Start keeps this test's context out of the neighbour world.
        using (ExecutionContext.SuppressFlow()) beside.Start();
        beside.Join();
        Assert.False(besideSees);
        // The isolation is checked in the other direction too: the neighbour's start and disposal
        // left the first world's state alone.
        Assert.True(IsSet(state));
        first.Dispose();

        using var next = new SceneWorld(("Globals", _ => Globals()));
        next.Load(0);
        Assert.False(IsSet(state));
    }
}
