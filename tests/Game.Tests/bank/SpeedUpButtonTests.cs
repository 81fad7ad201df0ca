/*
 * Tests the bonus that tapping a button gives to the ring of a ticket machine. Seated starts the
 * bank, puts the player on the machine's seat and waits for the machine to start, which also opens
 * the button if the feature is on. Taps go straight to the click method and raise the handler's
 * bonus, and the ring fills at one plus that bonus. From then on game time drives the pause, the
 * decay and the fire. The caller owns the returned game and disposes it.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class SpeedUpButtonTests
{
    private const float Near = 0.03f;

    /// <summary>The first bank with the player seated at its first ticket machine.</summary>
    private static (TestGame Game, TicketBuilding Ticket, MachineSpeedUpButton Button) Seated(bool enabled)
    {
        var dir = TestGame.NewDataFolder();
        // Nothing is written when the feature is not wanted, so that case runs on the local
        // default, which is off.
        if (enabled) TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["speed_up_button_values"] = new { is_enabled = true } });
        var (game, player, _) = PlayerKit.StartInBank(dir);
        var ticket = BuildingManager.Instance!.GetBuilding<TicketBuilding>(BuildingType.TicketMachine1)!;
        var seat = ticket.snapZone!;
        player.Transform.Position = seat.Transform.Position;
        Assert.True(game.RunUntil(() => ticket.isMachineStarted, maxFrames: 300));
        game.RunFor(0.5f);
        return (game, ticket, UIManager.Instance!.machineSpeedUpButton!);
    }

    /// <summary>
    /// No frame passes between the taps, so the bonus cannot decay while they add up. Each tap is
    /// worth 0.2.
    /// </summary>
    private static void Tap(MachineSpeedUpButton button, int times)
    {
        for (int i = 0; i < times; i++) button.OnButtonClicked();
    }

    [Fact]
    public void Taps_raise_the_bonus_to_its_cap_and_after_a_pause_it_decays_linearly_to_nothing()
    {
        var (game, ticket, button) = Seated(enabled: true);
        using var _ = game;
        var ring = ticket.circleFiller!;
        Assert.True(button.IsOpened);
        Assert.Equal(1f, ring.FillSpeedMultiplier);

        // Eleven taps would give 2.2, but the bonus stops at 2, so the multiplier reads 1 + 2 = 3.
        Tap(button, 11);
        Assert.Equal(3f, ring.FillSpeedMultiplier, Near);
        Assert.True(ring.IsFireFxOpened);
        Assert.True(ticket.SpeedUpButtonHandler.IsActive);

        game.RunFor(0.9f);
        Assert.Equal(3f, ring.FillSpeedMultiplier, Near);
        // One second of pause, then the full bonus takes the whole ten seconds: halfway after five.
        game.RunFor(5.1f);
        Assert.Equal(2f, ring.FillSpeedMultiplier, 0.05f);
        // 11.2 s after the last tap, just past the one second of pause and ten of decay.
        game.RunFor(5.2f);
        Assert.Equal(1f, ring.FillSpeedMultiplier, Near);
        Assert.False(ticket.SpeedUpButtonHandler.IsActive);
        Assert.False(ring.IsFireFxOpened);
    }

    [Fact]
    public void The_ring_burns_while_boosted_with_more_flames_the_higher_the_bonus_and_they_die_out_after()
    {
        var (game, ticket, button) = Seated(enabled: true);
        using var _ = game;
        // No customer is served meanwhile: the ring closing after a service would put the fire out.
        BankCustomerManager.Instance!.DestroyAllCustomer();
        game.StepFrames(1);
        var ring = ticket.circleFiller!;
        var fire = ring.fireFx!;
        // Single also requires that the fire has exactly one emission range.
        var range = ring.fxEmissionController!.fxEmissionDatas.Single(d => d.particleSystem == fire);
        Assert.False(fire.IsPlaying);
        Assert.Equal(0, fire.ParticleCount);

        Tap(button, 1); // a tenth of the cap
        Assert.True(fire.IsPlaying);
        // The rate runs linearly from the smallest to the largest emission with the share of the
        // cap reached: 0.2 of 2 is 0.1.
        Assert.Equal(range.minEmission + 0.1f * (range.maxEmission - range.minEmission), fire.EmissionRate, 0.01f);
        // Stays inside the one-second pause, so the rate is constant while the flames are counted.
        game.RunFor(0.9f);
        int low = fire.ParticleCount;
        Assert.True(low > 0);
        var centre = ring.Transform.Position;
        foreach (var p in fire.Particles)
        {
            Assert.True(fire.SizeAt(p) > 0f && fire.ColorAt(p).A > 0f);
            Assert.InRange(p.Position.Y, centre.Y - 0.5f, centre.Y + 2f);
        }

        Tap(button, 9); // the cap
        Assert.Equal(range.maxEmission, fire.EmissionRate, 0.01f);
        game.RunFor(0.9f);
        Assert.True(fire.ParticleCount > 3 * low, $"{fire.ParticleCount} flames at the cap against {low} at a tenth");

        // The bonus decays to nothing: the fire stops and its last flames run out.
        game.RunFor(12f);
        // The bonus ran out 11 s after the last tap. The 12.9 s gone by leave the last flames
        // nearly two seconds to disappear.
        Assert.False(fire.IsPlaying);
        Assert.False(ring.IsFireFxOpened);
        Assert.Equal(0, fire.ParticleCount);
    }

    [Fact]
    public void A_tap_during_the_decay_restarts_the_pause_from_the_higher_bonus()
    {
        var (game, ticket, button) = Seated(enabled: true);
        using var _ = game;
        var handler = ticket.SpeedUpButtonHandler;
        Tap(button, 5);
        Assert.Equal(1f, handler.CurrentSpeedMult, Near);
        // A bonus of 1 decays over five seconds: half of it is gone 2.5 s after the pause.
        game.RunFor(3.5f);
        Assert.Equal(0.5f, handler.CurrentSpeedMult, 0.03f);

        // The tap adds to what is left, 0.5 + 0.2, and not to the bonus of 1 from before the
        // decay.
        Tap(button, 1);
        float raised = handler.CurrentSpeedMult;
        Assert.Equal(0.7f, raised, 0.03f);
        // Without a new pause the bonus would lose about 0.18 in this time, far more than the
        // tolerance allows.
        game.RunFor(0.9f);
        Assert.Equal(raised, handler.CurrentSpeedMult, 0.001f);
    }

    [Fact]
    public void Leaving_the_seat_while_boosted_resets_the_speed_at_once_and_closes_the_button()
    {
        var (game, ticket, button) = Seated(enabled: true);
        using var _ = game;
        Tap(button, 6);
        Assert.True(ticket.circleFiller!.FillSpeedMultiplier > 2f);

        GlobalObjectManager.Player!.Transform.Position = new System.Numerics.Vector3(-8f, 0f, 8f);
        Assert.True(game.RunUntil(() => !ticket.isMachineStarted, maxFrames: 120));
        // Six taps give a bonus of 1.2, which would take seven seconds to run out by itself. An
        // exact 1 right after the machine stops shows a reset, not a decay.
        Assert.Equal(1f, ticket.circleFiller.FillSpeedMultiplier);
        Assert.False(ticket.SpeedUpButtonHandler.IsActive);
        Assert.False(button.IsOpened);
    }

    [Fact]
    public void Switched_off_by_default_the_button_stays_closed_and_taps_change_nothing()
    {
        var (game, ticket, button) = Seated(enabled: false);
        using var _ = game;
        Assert.False(ticket.SpeedUpButtonHandler.Values.isEnabled);
        Assert.False(button.IsOpened);
        // These calls reach the click method although the button is closed, so the switch has to
        // hold there too.
        Tap(button, 5);
        Assert.Equal(1f, ticket.circleFiller!.FillSpeedMultiplier);
        Assert.False(ticket.SpeedUpButtonHandler.IsActive);
    }
}
