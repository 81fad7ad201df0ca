/*
 * Checks that callbacks, settings, remote values and dispatchers reached through static members
 * belong to the run using them. Two worlds run side by side on two threads, lined up by barriers;
 * each thread records what it saw in a Seen, and the test compares the two after both have ended.
 * A second test checks that an adapter host's subscription is not doubled and ends when the host
 * is deactivated.
 */
using Drovane.Engine;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public class RunIsolationTests
{
    /// <summary>
    /// Filled in on the run's own thread, because the static members answer for the run of the
    /// thread that asks.
    /// </summary>
    private sealed record Seen(int Heard, string Remote, string AppId, string Ran, SessionUtils Tracker, MainThreadDispatcher Dispatcher, bool OwnThreadIsMain);

    [Fact]
    public void Two_runs_on_two_threads_keep_their_callbacks_trackers_remote_values_settings_and_dispatchers_apart()
    {
        var seen = new Seen?[2];
        using var bothMade = new Barrier(2);
        using var bothDone = new Barrier(2);

        void Run(int index)
        {
            using var sdk = SdkWorld.Start(settingsJson: $"{{\"appId\": \"app-{index}\"}}");
            int heard = 0;
            TalpexCallbacks.OnSessionStarted += () => heard++;
            RemoteConfigService.Current.SetDefaults(new Dictionary<string, string> { ["who"] = index.ToString() });
            var ran = new System.Text.StringBuilder();
            // Neither loop begins before both worlds exist and have subscribed, so an event
            // leaking across would find a listener.
            bothMade.SignalAndWait();

            // Each raises its own number of times while the other runs beside it.
            for (int frame = 0; frame < 20; frame++)
            {
                // Run 0 raises on frame 0 only, run 1 on frames 0 and 1. The expected counts are
                // therefore 1 and 2, and shared handlers would show up as other numbers.
                if (frame <= index) TalpexCallbacks.InvokeEvent(CallbackType.OnSessionStarted);
                // One action per frame gives 20 copies of the run's own digit; a digit from the
                // other run would betray a shared queue.
                MainThreadDispatcher.Instance.Enqueue(() => ran.Append(index));
                sdk.StepFrames(1);
            }
            // Keeps both worlds alive until both loops are done, so the values below are read
            // while the other run still exists.
            bothDone.SignalAndWait();
            seen[index] = new Seen(heard, RemoteConfigService.Current.GetValue("who"), TalpexSettings.Instance!.appId, ran.ToString(),
                SessionUtils.Instance, MainThreadDispatcher.Instance, MainThreadDispatcher.IsMainThread);
        }

        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var th in threads) th.Start();
        // The time limit turns a thread stuck at a barrier into a failed assert. After the joins
        // both entries of seen are filled and can be read here.
        foreach (var th in threads) Assert.True(th.Join(TimeSpan.FromSeconds(30)));

        var (a, b) = (seen[0]!, seen[1]!);
        Assert.Equal((1, "0", "app-0", new string('0', 20), true), (a.Heard, a.Remote, a.AppId, a.Ran, a.OwnThreadIsMain));
        Assert.Equal((2, "1", "app-1", new string('1', 20), true), (b.Heard, b.Remote, b.AppId, b.Ran, b.OwnThreadIsMain));
        Assert.NotSame(a.Tracker, b.Tracker);
        Assert.NotSame(a.Dispatcher, b.Dispatcher);
        Assert.False(World.HasCurrent);
        // Outside both runs, nobody hears what they subscribed.
        Assert.Null(TalpexCallbacks.SessionStartedEvent.Handlers);
    }

    [Fact]
    public void An_adapter_hears_through_its_host_once_however_often_it_asks_and_no_longer_once_the_host_is_deactivated()
    {
        using var sdk = SdkWorld.Start();
        var host = AdapterHost.For("TalpexProbe");
        int heard = 0;
        Action onStarted = () => heard++;
        host.HearWhileActive(TalpexCallbacks.SessionStartedEvent, onStarted);
        // The same delegate is handed over a second time on purpose; the first raise must still
        // count once.
        host.HearWhileActive(TalpexCallbacks.SessionStartedEvent, onStarted);

        TalpexCallbacks.InvokeEvent(CallbackType.OnSessionStarted);
        host.GameObject.SetActive(false);
        TalpexCallbacks.InvokeEvent(CallbackType.OnSessionStarted);

        Assert.Equal(1, heard);
        // The handler list is empty, so deactivating the host removed the subscription and did not
        // just silence it.
        Assert.Null(TalpexCallbacks.SessionStartedEvent.Handlers);
    }
}
