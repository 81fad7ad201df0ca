/*
 * Checks how a reward sent through the UI currency sender reaches the wallet: split into icons,
 * each crediting its share on landing, or credited whole when it cannot fly. Each test starts a
 * full game, sends a reward, steps time and compares the recorded credits with the wallet balance.
 * The sender, the settings and the currency manager are reached through static members, so a game
 * has to be running before any of them is used. The later tests cut the flight short by a pause, a
 * quit or a destroyed sender and check that the sum still comes out right.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class FlyingCurrencyTests
{
    private static readonly Vector3 Start = new(640f, 360f, 0f);

    /// <summary>Each credit of one currency with the real time it arrived at.</summary>
    private sealed class Credits : IDisposable
    {
        private readonly World _world;
        private readonly CurrencyType _type;
        public readonly List<(float At, int Amount)> All = new();

        public Credits(World world, CurrencyType type)
        {
            _world = world;
            _type = type;
            // The event is static and would keep this recorder alive and listening after its test,
            // so each instance is held in a using and unsubscribes in Dispose.
            CurrencyManager.OnCurrencyEarned += OnEarned;
        }

        private void OnEarned(CurrencyType type, int amount)
        {
            if (type == _type) All.Add((_world.Clock.RealTime, amount));
        }

        public int[] Amounts => All.Select(c => c.Amount).ToArray();

        public void Dispose() => CurrencyManager.OnCurrencyEarned -= OnEarned;
    }

    private sealed class Taps : IHapticBackend
    {
        public int Light;
        /// <summary>
        /// Only the light impact is counted; other presets add 0, so the total can be compared with
        /// the number of icons.
        /// </summary>
        public void PlayPreset(HapticType type) => Light += type == HapticType.LightImpact ? 1 : 0;
        public void PlayEmphasis(float amplitude, float frequency) { }
        public void PlayConstant(float amplitude, float frequency, float duration) { }
    }

    private static UIToUICurrencySender Sender => UIToUICurrencySender.Instance!;

    private static UISettings Tuning => GameManager.Instance!.allSettings.uiSettings;

    /// <summary>
    /// The icon count is the smaller of the value and the limit, the share is the whole quotient,
    /// and the last icon takes the remainder: 1000 over 15 gives 14 shares of 66 (924) and one of
    /// 76. Launches are 0.05 s apart, and the flight is the send duration less that spread, 3 -
    /// 0.05 x 14 = 2.3 s. With 0.15 s and five icons this would be negative, so the flight is held
    /// at 0.1 s.
    /// </summary>
    public static TheoryData<int, int, float, int[], float> Rewards => new()
    {
        // value, most icons, send duration, shares, flight of each icon
        { 7, 5, 3f, [1, 1, 1, 1, 3], 3f - 0.05f * 4 },
        { 1000, 15, 3f, [.. Enumerable.Repeat(66, 14), 76], 2.3f },
        { 3, 10, 3f, [1, 1, 1], 3f - 0.05f * 2 },
        { 10, 5, 0.15f, [2, 2, 2, 2, 2], 0.1f }, // shorter than the launch spread
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_reward_lands_as_even_shares_with_the_remainder_last_one_launch_apart_each_with_a_tap(int value, int maxIcons, float duration, int[] shares, float flight)
    {
        // The tuning is changed after the game has started, because the settings hang off its
        // GameManager, and before the send that reads them.
        using var game = TestGame.StartInBank();
        Tuning.maxCurrencySendAmount = maxIcons;
        Tuning.currencySendDuration = duration;
        using var credits = new Credits(game.World, CurrencyType.Money);
        var taps = new Taps();
        HapticManager.Instance!.backend = taps;
        HapticManager.Instance.OnSettingsChanged(SettingsType.Haptic, true);
        int completions = 0;
        float sentAt = game.World.Clock.RealTime;

        Sender.SendCurrencies(new CurrencyGroup(CurrencyType.Money, value), Start, 1f, () => completions++);
        // The last icon lands at the send duration, or at 0.05 x 4 + 0.1 = 0.3 s in the short
        // case, so half a second more covers each row.
        game.RunFor(duration + 0.5f);

        Assert.Equal(shares, credits.Amounts);
        Assert.Equal(value, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(1, completions);
        Assert.Equal(shares.Length, taps.Light);
        for (int i = 0; i < shares.Length; i++)
        {
            float expected = sentAt + 0.05f * i + flight;
            // Arrivals fall on whole frames, hence the margin of 1.5 frames early and 2.5 late
            // around the computed time.
            Assert.InRange(credits.All[i].At, expected - TestGame.Frame * 1.5f, expected + TestGame.Frame * 2.5f);
        }
        Assert.Equal(value.ToKiloFormat(), UIManager.GetActiveCurrencyBar(CurrencyType.Money)!.text.Text);
    }

    /// <summary>
    /// Thirty tickets make 15 icons of 2. The two launched before the pause still land, which gives
    /// the 2 and 2, while the other 13 launch only after the resume with the same number, 77.
    /// </summary>
    [Fact]
    public void While_the_game_is_paused_launches_wait_but_icons_in_the_air_land()
    {
        using var game = TestGame.StartInBank();
        using var credits = new Credits(game.World, CurrencyType.Ticket);
        Sender.SendCurrencies(new CurrencyGroup(CurrencyType.Ticket, 30), Start, 1f);
        game.StepFrames(4); // the second icon is off
        GameManager.PauseGame(77);
        game.RunFor(4f);
        Assert.Equal(new[] { 2, 2 }, credits.Amounts);

        GameManager.ResumeGame(77);
        game.RunFor(4f);
        Assert.Equal(30, credits.Amounts.Sum());
        Assert.Equal(15, credits.All.Count);
    }

    public enum Case
    {
        NoBarForTheCurrency,
        BarDestroyed,
        NoIconsAllowed,
        SenderSwitchedOff,
    }

    [Theory]
    [InlineData(Case.NoBarForTheCurrency)]
    [InlineData(Case.BarDestroyed)]
    [InlineData(Case.NoIconsAllowed)]
    [InlineData(Case.SenderSwitchedOff)]
    public void A_reward_that_cannot_fly_is_credited_whole_at_once_and_completes(Case why)
    {
        using var game = TestGame.StartInBank();
        // The diamond stands for a currency with no bar on the HUD; the other cases use the gold
        // bar, whose bar exists until the test destroys it.
        var type = why == Case.NoBarForTheCurrency ? CurrencyType.Diamond : CurrencyType.GoldBar;
        if (why == Case.BarDestroyed) UIManager.GetActiveCurrencyBar(type)!.GameObject.Destroy();
        if (why == Case.NoIconsAllowed) Tuning.maxCurrencySendAmount = 0;
        if (why == Case.SenderSwitchedOff) Sender.GameObject.SetActive(false);
        using var credits = new Credits(game.World, type);
        int completions = 0;

        Sender.SendCurrencies(new CurrencyGroup(type, 250), Start, 1f, () => completions++);

        // No frame has been stepped since the send, so both the credit and the callback must have
        // happened inside the call itself.
        Assert.Equal(new[] { 250 }, credits.Amounts);
        Assert.Equal(1, completions);
        // Running past the normal flight time shows that no icon lands later to credit or complete
        // a second time.
        game.RunFor(4f);
        Assert.Equal(250, CurrencyManager.GetCurrentCurrencyAmount(type));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Nothing_sent_credits_nothing_and_only_a_reward_of_nothing_completes()
    {
        using var game = TestGame.StartInBank();
        using var credits = new Credits(game.World, CurrencyType.Money);
        int completions = 0;
        // A null group is ignored altogether, callback included, whereas a group worth 0 counts as
        // a finished reward: it completes once but raises no credit.
        Sender.SendCurrencies(null, Start, 1f, () => completions++);
        Assert.Equal(0, completions);
        Sender.SendCurrencies(new CurrencyGroup(CurrencyType.Money, 0), Start, 1f, () => completions++);
        game.RunFor(4f);
        Assert.Equal(1, completions);
        Assert.Empty(credits.All);
    }

    [Fact]
    public void A_reward_in_the_air_when_the_game_quits_is_in_the_wallet_at_the_next_start()
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            // The inner using ends the first game before the second opens the same folder, so the
            // second start reads what the quit saved.
            using (var game = TestGame.StartInBank(dir))
            {
                Tuning.currencySendDuration = 3f;
                Sender.SendCurrencies(new CurrencyGroup(CurrencyType.Money, 1000), Start, 1f);
                game.RunFor(2.45f); // the first icons have landed, most are in the air or still to launch
                // With 15 icons the first share of 66 lands at 2.3 s and the last at 3 s, so at
                // 2.45 s the wallet must hold at least one share but not yet the whole 1000.
                Assert.InRange(CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money), 66, 999);
            }
            using (var again = TestGame.StartInBank(dir))
                Assert.Equal(1000, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_sender_going_away_credits_what_is_still_in_the_air_once()
    {
        using var game = TestGame.StartInBank();
        Tuning.currencySendDuration = 3f;
        using var credits = new Credits(game.World, CurrencyType.Money);
        Sender.SendCurrencies(new CurrencyGroup(CurrencyType.Money, 1000), Start, 1f);
        // The second reward flies as seven icons of 1 for 3 - 0.05 x 6 = 2.7 s, so at 2.45 s none
        // of it has landed and the sender holds two rewards at different stages.
        Sender.SendCurrencies(new CurrencyGroup(CurrencyType.Money, 7), Start, 1f);
        game.RunFor(2.45f);
        // Keeps its own reference, so that the in-flight count can still be read from the
        // destroyed sender without going through the static instance.
        var sender = Sender;

        sender.GameObject.Destroy();
        Assert.Equal(1007, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(0, sender.InFlightCount);
        game.RunFor(3f); // the icons already in the air land on nothing
        // The sum runs over the credit events, so a share paid out at the destruction and again on
        // landing would push it above 1007.
        Assert.Equal(1007, credits.Amounts.Sum());
    }
}
