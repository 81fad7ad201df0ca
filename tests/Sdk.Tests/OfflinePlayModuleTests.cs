/*
 * Checks how the offline-play module watches the network, with frames stepped by hand.
 * SwitchableNetwork takes the place of the core's reachability source, and a handler on the static
 * OnNetworkStatusChanged event records what the module reports. One test switches the network
 * while the watch runs; the other starts the module with offline play allowed and expects it to
 * destroy itself unheard.
 */
using Drovane.Engine;
using TalpexSdk.Modules;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class OfflinePlayModuleTests
{
    private sealed class SwitchableNetwork : INetworkReachability
    {
        public bool IsInternetReachable { get; set; }
    }

    [Fact]
    public void The_watch_reports_the_status_at_its_start_then_only_the_changes_at_each_check()
    {
        using var w = SdkWorld.Start();
        var core = w.StartCore();
        var network = new SwitchableNetwork { IsInternetReachable = true };
        // Replaced before StartWith, because the watch reports the status it finds at its start.
        core.Reachability = network;
        var heard = new List<bool>();
        void OnChanged(bool connected) => heard.Add(connected);
        Modules.OfflinePlay.OnNetworkStatusChanged += OnChanged;
        try
        {
            var module = Modules.OfflinePlay.Instance;
            module.StartWith(new OfflinePlayConfig(false, 5, "t", "m"));
            w.StepFrames(1);
            Assert.Equal(new[] { true }, heard);

            network.IsInternetReachable = false;
            // With 60 frames to the second and a check each 5 seconds, four seconds pass before
            // the next check is due; the two seconds after that take in the check, which finds the
            // network gone.
            w.StepFrames(60 * 4);
            Assert.Equal(new[] { true }, heard);
            w.StepFrames(60 * 2);
            Assert.Equal(new[] { true, false }, heard);
            Assert.True(module.IsOfflineViewWanted);

            // Six seconds span at least one check, and an unchanged status adds no entry.
            w.StepFrames(60 * 6);
            Assert.Equal(new[] { true, false }, heard);
            network.IsInternetReachable = true;
            w.StepFrames(60 * 6);
            Assert.Equal(new[] { true, false, true }, heard);
            Assert.False(module.IsOfflineViewWanted);

            module.GameObject.Destroy();
            // The status changes after the module is destroyed. Twelve seconds would hold two
            // checks, so a watch that outlived its object would be heard here.
            network.IsInternetReachable = false;
            w.StepFrames(60 * 12);
            Assert.Equal(new[] { true, false, true }, heard);
        }
        finally
        {
            Modules.OfflinePlay.OnNetworkStatusChanged -= OnChanged;
        }
    }

    [Fact]
    public void With_offline_play_allowed_the_module_removes_itself_and_reports_nothing()
    {
        using var w = SdkWorld.Start();
        w.StartCore();
        int heard = 0;
        void OnChanged(bool connected) => heard++;
        Modules.OfflinePlay.OnNetworkStatusChanged += OnChanged;
        try
        {
            var module = Modules.OfflinePlay.Instance;
            module.StartWith(new OfflinePlayConfig(true, 5, "t", "m"));
            w.StepFrames(2);
            Assert.True(module.GameObject.IsDestroyed);
            Assert.Equal(0, heard);
        }
        finally
        {
            Modules.OfflinePlay.OnNetworkStatusChanged -= OnChanged;
        }
    }
}
