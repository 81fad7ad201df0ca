/*
 * Checks the currency bars of a running bank game, and the plain fill bar in a bare scene. The
 * bars are looked up through the static UIManager, so a game has to be started before BarOf is
 * called. Balance changes go through the static CurrencyManager; the bar's text is read straight
 * after, while its pulse is seen by stepping frames and tracking the icon's scale.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Merge;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class CurrencyBarTests
{
    private static CurrencyBar BarOf(CurrencyType type) => UIManager.GetActiveCurrencyBar(type)!;

    /// <summary>The icon's scale over the next frames, lowest and highest.</summary>
    private static (float Min, float Max) ScalesOver(TestGame game, CurrencyBar bar, int frames)
    {
        // Starting from the opposite extremes lets the first frame set both values. Sampling
        // follows each step, so the scale before the first frame is not included.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            game.StepFrames(1);
            float s = bar.iconTrans.LocalScale.X;
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        return (min, max);
    }

    [Fact]
    public void Changes_during_a_pulse_only_rewrite_the_text_and_other_currencies_leave_the_bar_alone()
    {
        using var game = TestGame.StartInBank();
        var bar = BarOf(CurrencyType.Money);
        // Both changes fall in one frame: the text ends at 12,000 - 500 = 11.5K, but only the
        // upward pulse of the first plays, so the lowest scale stays at 1.
        CurrencyManager.EarnCurrency(CurrencyType.Money, 12_000);
        CurrencyManager.SpendCurrency(CurrencyType.Money, 500);
        Assert.Equal("11.5K", bar.text.Text);
        var (min, max) = ScalesOver(game, bar, 30);
        Assert.Equal(1f, min, 3);
        Assert.Equal(CurrencyBar.PulseUpScale, max, 2);
        Assert.Equal(Vector3.One, bar.iconTrans.LocalScale);

        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 3);
        Assert.Equal((1f, 1f), ScalesOver(game, bar, 30));
        Assert.Equal("11.5K", bar.text.Text);

        // The earlier pulse has ended by now, so this spend starts a downward one of its own.
        CurrencyManager.SpendCurrency(CurrencyType.Money, 500);
        Assert.Equal(CurrencyBar.PulseDownScale, ScalesOver(game, bar, 30).Min, 2);
        Assert.Equal(11_000.ToKiloFormat(), bar.text.Text);
    }

    [Fact]
    public void The_bars_sit_side_by_side_along_the_top_clear_of_the_top_right_corner()
    {
        using var game = TestGame.StartInBank();
        game.StepFrames(1);
        var controller = BarOf(CurrencyType.Money).GameObject.GetComponentInParent<CurrencyBarsController>()!;
        var shown = controller.currencyBars.Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(new[] { CurrencyType.Money, CurrencyType.GoldBar, CurrencyType.Ticket }, shown.Select(b => b.currencyType));

        var screen = new Vector2(1280, 720);
        // Starting at 0 also keeps the first bar from crossing the left edge; after that each bar
        // must begin at or beyond the right edge of the one before.
        float right = 0f;
        foreach (var bar in shown)
        {
            var (min, max) = bar.spotlightArea!.CanvasRect(screen);
            Assert.True(min.X >= right, $"{bar.currencyType} overlaps the bar on its left");
            // Canvas Y grows upwards, so the top strip is 620 to 720 on this screen.
            Assert.InRange(min.Y, screen.Y - 100f, screen.Y);
            Assert.InRange(max.Y, screen.Y - 100f, screen.Y);
            right = max.X;
        }
        Assert.True(right < screen.X - 150f);
    }

    [Fact]
    public void The_merge_money_bar_shows_once_the_merge_game_opens_and_a_missing_bar_falls_back_to_the_first()
    {
        var dir = TestGame.NewDataFolder();
        // The config sets the merge game to open one level above the current one, so the single
        // UpgradeLevel below is what opens it. It has to be in the folder before the game starts
        // from there.
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(XpManager.CurrentLevel + 1));
        using var game = TestGame.StartInBank(dir);
        var controller = BarOf(CurrencyType.Money).GameObject.GetComponentInParent<CurrencyBarsController>()!;
        var digi = controller.GetCurrencyBar(CurrencyType.DigiMoney)!;
        Assert.Equal(CurrencyType.DigiMoney, digi.currencyType);
        Assert.False(digi.GameObject.ActiveSelf);
        Assert.Same(BarOf(CurrencyType.Money), controller.GetCurrencyBar(CurrencyType.Diamond));

        XpManager.UpgradeLevel();
        Assert.True(GlobalDigiManager.IsDigiSystemActivated);
        Assert.True(digi.GameObject.ActiveSelf);
        // Switching the parent off and on must not hide the bar again, so its own active flag is
        // read once more.
        controller.GameObject.SetActive(false);
        controller.GameObject.SetActive(true);
        Assert.True(digi.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An amount above 1 empties the bar rather than being cut to 1, as do negative amounts and
    /// NaN; 0 to 1 is shown unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void SetFill_shows_the_amount_at_once_and_the_passive_fill_follows_after_its_delay(float amount, float shown)
    {
        using var w = new SceneWorld(("S", _ => { }));
        w.Load(0);
        var go = new GameObject("Bar");
        // Both images start at 0.7, a value no case expects, so a fill that was never written
        // would fail.
        var bar = go.AddComponent(new Bar
        {
            fill = new GameObject("Fill", go.Transform).AddComponent(new UIImage { FillAmount = 0.7f }),
            passiveFill = new GameObject("Passive", go.Transform).AddComponent(new UIImage { FillAmount = 0.7f }),
        });

        bar.SetFill(amount);
        Assert.Equal(shown, bar.fill.FillAmount);
        // After 12 frames, 0.2 s, the passive fill has not moved yet; 130 more bring it to the
        // same amount.
        w.StepFrames(12);
        Assert.Equal(0.7f, bar.passiveFill.FillAmount);
        w.StepFrames(130);
        Assert.Equal(shown, bar.passiveFill.FillAmount, 3);
    }
}
