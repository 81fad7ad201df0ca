/*
 * Follows the farm tutorial's arrow from target to target, and checks the auto-collect offer that
 * shares the map. Tests write the player, the market and the tutorial's flags into a folder, start
 * the game on it and open the map, because the objects they look up belong to the map scene. They
 * then press buttons and run frames until a condition holds or a frame limit is reached. SaveKey
 * marks the whole tutorial as done, while SaveKey2 alone leaves only the restaurant part to play.
 */
using System.Numerics;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>The farm tutorial on the map, and the auto-collect offer beside it.</summary>
public sealed class FarmTutorialTests
{
    /// <summary>
    /// Call this only with the map open; each call searches the running world again, so a reopened
    /// map gives its own tutorial.
    /// </summary>
    private static FarmTutorial Tutorial(TestGame game) => game.World.FindFirst<FarmTutorial>()!;
    private static FarmIndicator Indicator(FarmType farm) => MapSceneManager.Instance!.farmIndicatorHandler.GetFarmIndicator(farm)!;

    [Fact]
    public void It_guides_the_market_purchase_and_collection_then_the_restaurant_and_takes_its_arrow_away_at_the_end()
    {
        var dir = TestGame.NewDataFolder();
        // After the market's price, the vault has room for its earnings.
        MapKit.Player(dir, level: 6, money: 2300);
        // The game is disposed at the end of this block, so the flags checked afterwards come from
        // the folder and not from a running game.
        using (var game = TestGame.StartInBank(dir))
        {
            MapKit.OpenMap(game);
            var tutorial = Tutorial(game);
            var arrow = tutorial.farmArrow;
            var market = Indicator(FarmType.Market);

            // The tutorial taps the market's ready card for the player and points at the price.
            Assert.True(game.RunUntil(() => arrow.IsShown, maxFrames: 300));
            Assert.Equal(market.farmMiniUIBuyPart.arrowPoint, arrow.Target);
            Assert.True(market.farmMiniUIBuyPart.IsOpened);

            market.farmMiniUIBuyPart.costButton.OnButtonPressed();
            Assert.Equal(FarmState.Bought, FarmManager.GetFarmState(FarmType.Market));
            // Only three frames are allowed, so the arrow cannot linger on the price while the
            // popup opens.
            Assert.True(game.RunUntil(() => !arrow.IsShown, maxFrames: 3));
            var popup = MapSceneManager.Instance!.farmPopUp;
            // The result is kept so that the failure message can show which part of the condition
            // was missing.
            var opened = game.RunUntil(() => popup.isCompletelyOpened && arrow.Target == popup.arrowPoint, maxFrames: 300);
            Assert.True(opened, $"{popup.IsOpened} {popup.isCompletelyOpened} {arrow.IsShown} {arrow.Target?.GameObject.Name}");

            // The new market gets two seconds to earn something before the collect button is
            // pressed.
            game.RunFor(2f);
            popup.farmPanelMoneyPart.collectButton.OnButtonPressed();
            Assert.True(tutorial.IsCollectButtonClicked);
            // IsLerping is part of the condition because the arrow must glide to the close button,
            // not jump there.
            Assert.True(game.RunUntil(() => arrow.Target == popup.closeButtonArrowPoint && arrow.IsLerping, maxFrames: 120));

            popup.Close();
            var restaurant = Indicator(FarmType.Restaurant);
            Assert.True(game.RunUntil(() => arrow.Target == restaurant.farmMiniUIReadyToBuyPart.arrowPoint, maxFrames: 300));
            // The test taps the restaurant's card itself, unlike the market's, which the tutorial
            // opens for the player.
            restaurant.farmMiniUIReadyToBuyPart.OnClicked();
            Assert.True(game.RunUntil(() => arrow.Target == restaurant.farmMiniUIBuyPart.arrowPoint2, maxFrames: 120));
            // The restaurant is never bought here: once its price has been pointed at, the
            // tutorial must finish by itself.
            Assert.True(game.RunUntil(() => tutorial.IsTutorialCompleted, maxFrames: 600));

            Assert.False(arrow.IsShown);
        }

        var saves = MapKit.Saves(dir);
        // The default is false, so a flag that was never written fails the test.
        Assert.True(saves.Load(FarmTutorial.SaveKey, false));
        Assert.True(saves.Load(FarmTutorial.SaveKey2, false));
    }

    [Fact]
    public void With_the_market_bought_and_collected_before_it_goes_straight_to_the_restaurant()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, level: 6, money: 0);
        // The market's saved time equals the clock the game starts with, so no time away is
        // counted.
        MapKit.BoughtMarket(dir, 0f, MapKit.Noon.UtcDateTime);
        var saves = MapKit.Saves(dir);
        // SaveKey stays unset, so the tutorial still runs but skips the market.
        saves.Save(FarmTutorial.SaveKey2, true);
        // The flag must be on disk before the game starts, because the game loads its own saves
        // from the folder.
        saves.Flush();
        using var game = TestGame.StartInBank(dir, MapKit.ClockAt(MapKit.Noon));
        MapKit.OpenMap(game);
        var arrow = Tutorial(game).farmArrow;

        // The arrow holds back for a moment after the map opens: still hidden at 0.9 seconds, it
        // must show within the next 120 frames.
        game.RunFor(0.9f);
        Assert.False(arrow.IsShown);
        Assert.True(game.RunUntil(() => arrow.IsShown, maxFrames: 120));
        Assert.Equal(Indicator(FarmType.Restaurant).farmMiniUIReadyToBuyPart.arrowPoint, arrow.Target);

        // With its glide on, the arrow slides to a new target over several frames instead of jumping.
        game.RunFor(0.5f);
        var from = arrow.targetFollower.AnchoredPosition;
        arrow.SetLerp(true);
        arrow.SetTarget(Indicator(FarmType.Market).farmMiniUIBoughtPart.arrowPoint!, 0f);
        // A full second lets the glide finish, so the goal is the resting place at the market.
        game.RunFor(1f);
        var goal = arrow.targetFollower.AnchoredPosition;
        // The two targets must lie well apart, or the limits on a single step below would prove
        // nothing.
        Assert.True(Vector2.Distance(from, goal) > 20f);
        arrow.SetTarget(Indicator(FarmType.Restaurant).farmMiniUIReadyToBuyPart.arrowPoint!, 0f);
        game.StepFrames(1);
        float step = Vector2.Distance(goal, arrow.targetFollower.AnchoredPosition);
        // If the targets are 200 apart, the first frame must cover between 1 and 100; a jump would
        // cover all 200 and a stuck arrow none.
        Assert.InRange(step, 1f, Vector2.Distance(goal, from) * 0.5f);
    }

    [Fact]
    public void A_completed_tutorial_does_not_run_again()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, level: 6, money: 5000);
        var saves = MapKit.Saves(dir);
        saves.Save(FarmTutorial.SaveKey, true);
        saves.Flush();
        using var game = TestGame.StartInBank(dir);
        MapKit.OpenMap(game);
        // Three seconds is well past the arrow's usual delay, so a tutorial that wrongly started
        // would be seen.
        game.RunFor(3f);
        Assert.False(Tutorial(game).IsRunning);
        Assert.False(Tutorial(game).farmArrow.IsShown);
        // A running tutorial would have tapped this card and opened the price, so the card still
        // being open shows that nothing touched it.
        Assert.True(Indicator(FarmType.Market).farmMiniUIReadyToBuyPart.IsOpened);
    }

    /// <summary>
    /// Seconds are rounded up before they are split: 298.9 becomes 299, which is 4 × 60 + 59. The
    /// worded form leaves the minutes unpadded but keeps two digits for the seconds.
    /// </summary>
    public static TheoryData<float, string, string> Times => new()
    {
        { 300f, "05:00", "5min 00 sec" },
        { 299.2f, "05:00", "5min 00 sec" },
        { 298.9f, "04:59", "4min 59 sec" },
        { 61f, "01:01", "1min 01 sec" },
        { 0f, "00:00", "0min 00 sec" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_booster_times_read_in_minutes_and_seconds_rounded_up(float seconds, string clock, string words)
    {
        Assert.Equal(clock, AutoCollectRewardedButton.FormatTime(seconds));
        Assert.Equal(words, AutoCollectRewardedButton.FormatTimeMin(seconds));
    }

    [Fact]
    public void The_auto_collect_offer_shows_from_its_second_opening_and_counts_down_once_watched()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, level: 4, money: 0);
        MapKit.BoughtMarket(dir, 0f, MapKit.Noon.UtcDateTime);
        var saves = MapKit.Saves(dir);
        // With the tutorial marked as done, its arrow and taps stay out of this test.
        saves.Save(FarmTutorial.SaveKey, true);
        saves.Flush();
        using var game = TestGame.StartInBank(dir, MapKit.ClockAt(MapKit.Noon));
        MapKit.OpenMap(game);
        Assert.False(game.World.FindFirst<AutoCollectRewardedButton>()!.IsShown);
        MapSceneManager.Instance!.mapCloseButton!.OnButtonClicked();
        // The scene must be gone before the map is opened again, or the second opening would not
        // be a fresh one.
        Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.MapSelection), maxFrames: 600));

        MapKit.OpenMap(game);
        // The button is looked up again because the first one went away with the unloaded scene.
        var offer = game.World.FindFirst<AutoCollectRewardedButton>()!;
        Assert.True(offer.IsShown);
        Assert.Equal("05:00", offer.autoFarmDurationText.Text);
        offer.OnClick();
        // The ad's result comes back through the main thread's queue, a frame later.
        Assert.True(game.RunUntil(() => FarmManager.Instance!.autoCollectRewarded!.IsRunning, maxFrames: 10));
        // 300 − 1.5 leaves 298.5 seconds, which rounds up to 299 and reads "04:59"; the fill is
        // then about 0.995.
        game.RunFor(1.5f);
        Assert.Equal("04:59", offer.label.Text);
        Assert.False(offer.button.IsEnabled);
        Assert.InRange(offer.fillImage.FillAmount, 0.99f, 1f);
    }

    /// <summary>
    /// Gives an element's corners in window pixels. The rectangle is first worked out in canvas
    /// units for the given window and then multiplied by the canvas scale: at a scale of 2, a
    /// corner at (100, 50) lands on (200, 100).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(Engine.Component element, Vector2 screen)
    {
        var rect = element.GetComponent<Engine.UIRect>()!;
        var canvas = rect.Canvas!;
        var (min, max) = rect.CanvasRect(canvas.CanvasSize(screen));
        float k = canvas.ScaleFactor(screen);
        return (min * k, max * k);
    }

    /// <summary>
    /// Rectangles that share a pixel or less on either axis do not count as overlapping: spans 0 to
    /// 100 and 99.5 to 200 pass as apart.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 1f && b.Min.X < a.Max.X - 1f && a.Min.Y < b.Max.Y - 1f && b.Min.Y < a.Max.Y - 1f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void The_arrow_on_the_market_s_price_keeps_off_its_card_and_the_card_stays_in_the_window(int width, int height)
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, level: 6, money: 2300);
        using var game = TestGame.StartInBank(dir);
        var screen = new Vector2(width, height);
        // The window size is set before the map opens, so the card and the arrow are placed for it
        // from the start.
        game.World.Input.ScreenSize = screen;
        MapKit.OpenMap(game);
        var arrow = Tutorial(game).farmArrow;
        var buy = Indicator(FarmType.Market).farmMiniUIBuyPart;
        Assert.True(game.RunUntil(() => arrow.IsShown && arrow.Target == buy.arrowPoint, maxFrames: 300));
        // Card and arrow get a second to come to rest, since both are measured only once.
        game.RunFor(1f);

        var card = OnScreen(buy.content.GetComponent<Engine.UIRect>()!, screen);
        var drawn = OnScreen(arrow.mainFollower, screen);
        Assert.True(arrow.IsFromSide);
        Assert.False(Overlap(card, drawn), $"the arrow {drawn.Min}-{drawn.Max} covers the card {card.Min}-{card.Max}");
        Assert.True(card.Min.X >= 0f && card.Min.Y >= 0f && card.Max.X <= width && card.Max.Y <= height, $"the card {card.Min}-{card.Max} leaves the window");
        // Only the left and right edges are checked for the arrow, while the card must fit on all
        // four sides.
        Assert.True(drawn.Min.X >= 0f && drawn.Max.X <= width, $"the arrow {drawn.Min}-{drawn.Max} leaves the window");
    }
}
