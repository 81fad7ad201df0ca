/*
 * Checks what a player reads about farms: names, pictures, upgrade texts, levels, prices and
 * stars. Two tests hand data straight to FarmingUIElementsHelper and need no game. The others go
 * through MarketPopup, which writes a save, starts the game on it and returns the game with its
 * open popup. Those tests own the returned game and dispose it themselves, and the popup is only
 * usable until then.
 */
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>The farm popup as the player reads it: names and upgrade texts from the screens' data, stars per tier.</summary>
public sealed class FarmScreensTests
{
    private const FarmUpgradeType Capacity = FarmUpgradeType.Capacity;
    private const FarmUpgradeType Income = FarmUpgradeType.Income;

    /// <summary>The game started on a save with the market at the given place, the map open and the market's popup shown.</summary>
    private static (TestGame Game, FarmPopUp Popup) MarketPopup(int star, int capacity, int income, bool completed = false, int money = 0)
    {
        // The player and the market go into the folder before the game starts on it, so the popup
        // shows them as loaded state.
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, 4, money);
        MapKit.MarketAt(dir, star, capacity, income, completed);
        var game = TestGame.StartInBank(dir, MapKit.ClockAt(MapKit.Noon));
        MapKit.OpenMap(game);
        var popup = MapSceneManager.Instance!.farmPopUp;
        popup.OpenPanel(FarmType.Market);
        // Half a second of game time lets the popup settle before a test reads it.
        game.RunFor(0.5f);
        return (game, popup);
    }

    /// <summary>
    /// Single throws on no match and on two, so each lookup also checks that the popup has one row
    /// for the type.
    /// </summary>
    private static FarmPanelUIPart Row(FarmPopUp popup, FarmUpgradeType type) => popup.farmPanelUIPart.Single(r => r.farmUpgradeType == type);

    /// <summary>
    /// Counts active stars wherever they stand in the list, which is why the tier test checks the
    /// positions separately.
    /// </summary>
    private static int Shown(List<Engine.GameObject> stars) => stars.Count(s => s.ActiveSelf);

    [Fact]
    public void Every_farm_has_a_name_and_picture_and_every_upgrade_text_names_the_value_right_after_from()
    {
        var helper = new FarmingUIElementsHelper(FarmingUIData.LoadDefaults());
        foreach (var farm in Enum.GetValues<FarmType>())
        {
            Assert.False(string.IsNullOrEmpty(helper.GetName(farm)), farm.ToString());
            Assert.False(string.IsNullOrEmpty(helper.GetSprite(farm)), farm.ToString());
        }
        Assert.Equal("Hair Salon", helper.GetName(FarmType.HairSalon));
        foreach (var type in Enum.GetValues<FarmUpgradeType>())
        {
            // The top-of-ladder text is cut after "is <value>", so the value must follow "from " directly.
            string text = helper.GetDescription(type)!;
            // With 600 and 810 filled in, the text reads "Capacity from 600 to 810"; at the top it
            // becomes "Capacity is 1477".
            Assert.Contains("from <t1>", text);
            Assert.Contains("<t2>", text);
        }
    }

    [Fact]
    public void A_missing_entry_gives_none_and_the_first_of_a_repeated_one_holds()
    {
        var helper = new FarmingUIElementsHelper(new FarmingUIData
        {
            farmTypeSpriteMatchers =
            [
                new() { farmType = FarmType.Market, farmUIDatasForFarmType = new() { header = "Corner Shop", sprite = "" } },
                new() { farmType = FarmType.Market, farmUIDatasForFarmType = new() { header = "Other", sprite = "other" } },
            ],
        });
        Assert.Equal("Corner Shop", helper.GetName(FarmType.Market));
        // The later Market entry has the sprite "other", but it does not fill the gap: the first
        // entry is used whole.
        Assert.Null(helper.GetSprite(FarmType.Market));
        // Hotel has no entry and the data sets no upgrade texts, so both lookups must return null
        // instead of throwing.
        Assert.Null(helper.GetName(FarmType.Hotel));
        Assert.Null(helper.GetDescription(Income));
    }

    /// <summary>
    /// Positions run from 0 to 3 and double as the level shown. Position 0 has 600 now and 810
    /// next; position 3 has no next value, so the text gives one number and the price gives way to
    /// "MAX".
    /// </summary>
    public static TheoryData<FarmUpgradeType, int, int, string, string, bool> Rows => new()
    {
        // row, capacity position, income position, description, level text, at the top
        { Capacity, 0, 0, "Capacity from 600 to 810", "Level 0/3", false },
        { Capacity, 3, 0, "Capacity is 1477", "Level 3/3", true },
        { Income, 0, 1, "Income from 52 to 67 / min", "Level 1/3", false },
        { Income, 0, 3, "Income is 87", "Level 3/3", true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void An_upgrade_row_fills_its_text_with_the_values_now_and_next_and_at_the_top_says_what_it_is(
        FarmUpgradeType type, int capacity, int income, string description, string level, bool atTop)
    {
        // With 100,000 in hand, money is not what disables the button, so its state depends on the
        // position alone.
        var (game, popup) = MarketPopup(0, capacity, income, money: 100_000);
        using var _ = game;
        var row = Row(popup, type);

        Assert.Equal(description, row.description.Text);
        Assert.Equal(level, row.levelText.Text);
        // Comparing two booleans also fails a row that shows "MAX" below the top.
        Assert.Equal(atTop, row.priceText.Text == "MAX");
        Assert.Equal(!atTop, row.costButton.IsEnabled);
        Assert.Equal("Market", popup.header.Text);
    }

    /// <summary>
    /// Filled stars are the tier plus one, and slots are one more than that, up to three: tier 0
    /// gives 1 and 2, tier 2 gives 3 and 3.
    /// </summary>
    public static TheoryData<int, bool, int, int, string> Tiers => new()
    {
        // star tier, completed, filled stars, star slots, progress
        { 0, false, 1, 2, "1/6" },
        { 1, false, 2, 3, "1/6" },
        { 2, false, 3, 3, "1/6" },
        { 2, true, 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void The_popup_fills_a_star_per_tier_reached_and_shows_the_slot_being_worked_on(int star, bool completed, int filled, int slots, string progress)
    {
        // Capacity at 1 and income at 0 make one step out of the tier's 3 + 3, hence "1/6".
        var (game, popup) = MarketPopup(star, 1, 0, completed);
        using var _ = game;
        var top = popup.panelTopPart;

        Assert.Equal(completed, top.completedPart.ActiveSelf);
        Assert.Equal(!completed, top.nonCompletedPart.ActiveSelf);
        Assert.All(top.iconImages, icon => Assert.Equal("market", icon.Icon));
        // A completed farm hides the star part, so the zeros and the empty progress in its data
        // row are not compared.
        if (completed) return;
        Assert.Equal(filled, Shown(top.currentStars));
        Assert.Equal(slots, Shown(top.nextStars));
        // Filled stars lie over the first slots.
        for (int i = 0; i < filled; i++) Assert.True(top.nextStars[i].ActiveSelf);
        Assert.Equal(progress, top.totalQuestText.Text);
    }

    [Fact]
    public void The_step_that_raises_the_tier_shows_the_new_star_and_every_row_back_at_level_zero_of_its_new_top()
    {
        // Capacity 3 and income 2 are five of the six steps, so a single income purchase finishes
        // the tier.
        var (game, popup) = MarketPopup(0, 3, 2, money: 5000);
        using var _ = game;
        Assert.Equal(1, Shown(popup.panelTopPart.currentStars));

        // No frame runs after the press, so the purchase, the tier change and the popup's refresh
        // must all happen within this call.
        Row(popup, Income).costButton.OnButtonPressed();

        // GetCurrentStarLevel gives 2 here, one above the zero-based tier in the save, hence the
        // subtraction.
        Assert.Equal(1, FarmManager.GetCurrentStarLevel(FarmType.Market) - 1);
        Assert.Equal(2, Shown(popup.panelTopPart.currentStars));
        Assert.Equal(3, Shown(popup.panelTopPart.nextStars));
        Assert.Equal("0/6", popup.panelTopPart.totalQuestText.Text);
        // The new tier starts from the old top values, 1477 and 87, so going back to level 0 takes
        // nothing from the player.
        Assert.Equal("Capacity from 1477 to 1994", Row(popup, Capacity).description.Text);
        Assert.Equal("Income from 87 to 114 / min", Row(popup, Income).description.Text);
        Assert.All(popup.farmPanelUIPart, row => Assert.Equal("Level 0/3", row.levelText.Text));
        // One price of 1829 is taken, leaving 3171; the tier change adds no charge.
        Assert.Equal(5000 - 1829, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }
}
