/*
 * Exercises the UI buttons: enabling by callers' keys, buttons with one or more prices, the button
 * that switches between buying and watching an ad, and the press animations. Each test builds its
 * widgets in a UiWorld, changes the wallet or moves a simulated pointer, and reads back text,
 * colours, enabled state and balances. The factory helpers place widgets at fixed coordinates, and
 * the click positions in the tests depend on them. Animated results may be read only after enough
 * simulated seconds have passed.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class ButtonTests
{
    /// <summary>
    /// Two plain colours that differ from each other and from white, so an image's Color tells
    /// which sprite was applied last, or that none was.
    /// </summary>
    private static readonly UISprite Bright = new(Rgba.FromHex("#00FF00"));
    private static readonly UISprite Grey = new(Rgba.FromHex("#808080"));

    /// <summary>
    /// Builds a 200 by 80 button, by default at (100, 100), so it covers x 100 to 300 and y 100 to
    /// 180. Changing these defaults would make the clicks at (150, 130) miss. The label ignores
    /// raycasts so that the pointer reaches the button beneath it.
    /// </summary>
    private static T NewSmart<T>(Transform parent, float x = 100f, float y = 100f) where T : SmartButton, new()
    {
        var go = UiWorld.Rect(typeof(T).Name, parent, x, y, 200f, 80f);
        var text = UiWorld.Rect("Text", go.Transform, 0f, 0f, 200f, 80f, image: false).AddComponent(new UIText { RaycastTarget = false });
        var button = new T
        {
            buttonBg = go.GetComponent<UIImage>(),
            clickAbleSprite = Bright,
            nonClickAbleSprite = Grey,
            button = go.AddComponent(new UIButton()),
        };
        // The label belongs in a different field depending on the button type; a type matching
        // neither check keeps its label object but holds no reference to it.
        if (button is CostButton cost) cost.tmpText = text;
        if (button is SmartButtonWithDynamicText dynamic) dynamic.text = text;
        // Attached last, once its references are set, so the component never runs without them.
        return go.AddComponent(button);
    }

    /// <summary>
    /// UiWorld.Rect runs before the argument of AddComponent is evaluated, so Find already meets
    /// the new child under its name. The button covers x 100 to 300 and y 100 to 200, with (200,
    /// 150) as its centre.
    /// </summary>
    private static AnimatedButton NewAnimated(Transform parent) =>
        UiWorld.Rect("Animated", parent, 100f, 100f, 200f, 100f).AddComponent(new AnimatedButton
        {
            imageToChangeSprite = parent.Find("Animated")!.GameObject.GetComponent<UIImage>(),
            lockedSprite = Grey,
            unLockedSprite = Bright,
        });

    // ---- keyed disable lists -------------------------------------------------------------------------

    [Theory]
    [InlineData("off 1,off 1,on 1", true)]
    [InlineData("on 5", true)]
    [InlineData("off 1,off 2,on 1", false)]
    [InlineData("off 1,off 2,on 2,on 1", true)]
    [InlineData("off 1,on 2", false)]
    public void A_button_is_enabled_and_looks_it_exactly_while_no_callers_key_holds_it(string steps, bool enabled)
    {
        // Filled in by the callback that UiWorld runs while it is constructed, so the null is gone
        // before the first use.
        SmartButton smart = null!;
        AnimatedButton animated = null!;
        using var ui = new UiWorld(c =>
        {
            smart = NewSmart<SmartButton>(c);
            animated = NewAnimated(c);
        });
        smart.SetButton(true, 0); // a key never held changes nothing, not even the look
        // White shows that no sprite has been applied yet.
        Assert.Equal(Rgba.White, smart.buttonBg!.Color);
        // The leading off 0 and on 0 make both buttons apply a sprite at least once. Without them
        // the case "on 5" would change nothing and leave the image white. Keys are held, not
        // counted: off 1 twice is undone by a single on 1, while off 1, off 2, on 1 stays disabled
        // through key 2.
        foreach (var step in ("off 0,on 0," + steps).Split(','))
        {
            // Only the last character is read as the key, so keys in the step text must be single
            // digits.
            var (state, key) = (step.StartsWith("on", StringComparison.Ordinal), int.Parse(step[^1..]));
            smart.SetButton(state, key);
            animated.SetButton(state, key);
        }

        var look = enabled ? Bright.Color : Grey.Color;
        Assert.Equal(enabled, smart.IsEnabled);
        Assert.Equal(enabled, smart.button!.Enabled);
        Assert.Equal(look, smart.buttonBg.Color);
        Assert.Equal(enabled, animated.IsEnabled);
        // Enabled shows the unlocked sprite, disabled the locked one.
        Assert.Equal(look, animated.imageToChangeSprite!.Color);
    }

    /// <summary>
    /// The asked key is left out of the check: with only 7 held, the answer for 7 is true, but for
    /// 8 it is false because 7 still counts. Once 8 is held as well, leaving out 7 no longer helps.
    /// </summary>
    [Fact]
    public void IsEnabledExcept_is_true_only_while_no_other_key_is_held()
    {
        SmartButton smart = null!;
        using var ui = new UiWorld(c => smart = NewSmart<SmartButton>(c));
        smart.SetButton(false, 7);
        Assert.True(smart.IsEnabledExcept(7));
        Assert.False(smart.IsEnabledExcept(8));
        smart.SetButton(false, 8);
        Assert.False(smart.IsEnabledExcept(7));
    }

    // ---- cost buttons --------------------------------------------------------------------------------

    [Theory]
    [InlineData(CurrencyType.Money, 0, 0, "FREE", true)]
    [InlineData(CurrencyType.Rewarded, 5, 0, "<sprite name=Rewarded>FREE", true)]
    [InlineData(CurrencyType.Money, 12345, 20000, "<sprite name=Money>12.3K", true)]
    [InlineData(CurrencyType.Money, 12345, 100, "<sprite name=Money>12.3K", false)]
    public void A_cost_button_shows_its_price_and_is_enabled_only_when_it_can_be_paid(CurrencyType type, int price, int balance, string text, bool affordable)
    {
        // A price of 0 reads FREE with no icon, and a Rewarded price reads FREE behind its icon
        // and can be paid from an empty wallet, whatever its amount. Large prices are shortened,
        // 12345 to 12.3K, but are compared with the wallet in full.
        CostButton button = null!;
        using var ui = new UiWorld(c => button = NewSmart<CostButton>(c));
        // The wallet is filled before InitButton, so this covers the state set at initialisation
        // and not a later refresh.
        UiWorld.Earn(CurrencyType.Money, balance);
        button.InitButton(new CurrencyGroup(type, price));

        Assert.Equal(text, button.tmpText.Text);
        Assert.Equal(affordable, button.IsEnabled);
        Assert.Equal(affordable ? PriceColors.Affordable : PriceColors.Short, button.tmpText.Color);
    }

    [Fact]
    public void A_price_held_off_by_another_caller_stays_white_and_turns_red_at_the_next_change_after_its_release()
    {
        CostButton button = null!;
        using var ui = new UiWorld(c => button = NewSmart<CostButton>(c));
        // Held before the price is set, so InitButton meets a button that is already disabled for
        // another reason and does not colour the price as short.
        button.SetButton(false, 99);
        button.InitButton(new CurrencyGroup(CurrencyType.Money, 50));
        Assert.Equal(PriceColors.Affordable, button.tmpText.Color);

        // Giving the key back does not look at the wallet again; the colour changes only with the
        // next change of the button's own currency.
        button.SetButton(true, 99);
        UiWorld.Earn(CurrencyType.Ticket, 5); // another currency: not followed
        Assert.Equal(PriceColors.Affordable, button.tmpText.Color);
        UiWorld.Earn(CurrencyType.Money, 10);
        Assert.Equal(PriceColors.Short, button.tmpText.Color);
        Assert.False(button.IsEnabled);

        // 10 and 40 make exactly 50, so a balance equal to the price is enough.
        UiWorld.Earn(CurrencyType.Money, 40);
        Assert.True(button.IsEnabled);
        Assert.Equal(PriceColors.Affordable, button.tmpText.Color);
    }

    [Fact]
    public void A_click_pays_the_price_once_and_a_press_that_cannot_be_paid_does_nothing()
    {
        CostButton button = null!;
        using var ui = new UiWorld(c => button = NewSmart<CostButton>(c));
        int pressed = 0;
        button.onButtonPressed += () => pressed++;
        UiWorld.Earn(CurrencyType.Money, 50);
        button.InitButton(new CurrencyGroup(CurrencyType.Money, 30));

        ui.Click(150f, 130f);
        // 50 minus 30 leaves 20, which no longer covers a second purchase.
        Assert.Equal((20, 1), (UiWorld.Balance(CurrencyType.Money), pressed));
        Assert.False(button.IsEnabled); // the spend refreshed it
        ui.Click(150f, 130f);
        // Calls the handler past the disabled UIButton, so the refusal must also come from the
        // cost button itself.
        button.OnButtonPressed();
        Assert.Equal((20, 1), (UiWorld.Balance(CurrencyType.Money), pressed));
    }

    [Fact]
    public void While_cost_control_is_locked_the_wallet_is_not_followed_and_releasing_it_refreshes_at_once()
    {
        CostButton button = null!;
        using var ui = new UiWorld(c => button = NewSmart<CostButton>(c));
        button.InitButton(new CurrencyGroup(CurrencyType.Money, 30));
        button.LockCostControl(true);
        UiWorld.Earn(CurrencyType.Money, 30);
        // The wallet now covers the price, but the button keeps the state from InitButton, because
        // a locked cost control ignores the change.
        Assert.False(button.IsEnabled);
        // Unlocking compares with the wallet right away; no further earning is needed.
        button.LockCostControl(false);
        Assert.True(button.IsEnabled);
        Assert.Equal(PriceColors.Affordable, button.tmpText.Color);
    }

    [Fact]
    public void A_ticket_price_turns_red_when_short_but_never_disables_and_pays_only_when_it_can()
    {
        TicketCostButton button = null!;
        using var ui = new UiWorld(c => button = NewSmart<TicketCostButton>(c));
        int pressed = 0;
        button.onButtonPressed += () => pressed++;
        button.InitButton(new CurrencyGroup(CurrencyType.Ticket, 5));
        // Unlike the plain cost button, this one stays enabled with an empty wallet, so the click
        // below does reach it and the payment check alone has to stop it.
        Assert.True(button.IsEnabled && button.button!.Enabled);
        Assert.Equal(PriceColors.Short, button.tmpText.Color);

        ui.Click(150f, 130f);
        Assert.Equal(0, pressed);
        UiWorld.Earn(CurrencyType.Ticket, 5);
        Assert.Equal(PriceColors.Affordable, button.tmpText.Color);
        ui.Click(150f, 130f);
        // The 5 tickets are spent by the second click only, and the refused first one raised no
        // event.
        Assert.Equal((0, 1), (UiWorld.Balance(CurrencyType.Ticket), pressed));
    }

    /// <summary>
    /// Makes one price display, an icon beside an amount. Its signature also fits the
    /// currencyUIGroupTemplate factory used further down.
    /// </summary>
    private static CurrencyUIGroup NewDisplay(Transform parent)
    {
        var go = UiWorld.Rect("Display", parent, 0f, 0f, 100f, 30f, image: false);
        var icon = UiWorld.Rect("Icon", go.Transform, 0f, 0f, 30f, 30f).GetComponent<UIImage>()!;
        var text = UiWorld.Rect("Amount", go.Transform, 30f, 0f, 70f, 30f, image: false).AddComponent(new UIText());
        return go.AddComponent(new CurrencyUIGroup { icon = icon, text = text });
    }

    [Fact]
    public void Two_prices_enable_the_button_only_together_colour_each_its_own_way_and_are_both_paid()
    {
        DoubleCurrencyCostButton button = null!;
        using var ui = new UiWorld(c =>
        {
            button = NewSmart<DoubleCurrencyCostButton>(c);
            button.firstCurrencyUIGroup = NewDisplay(button.Transform);
            button.secondCurrencyUIGroup = NewDisplay(button.Transform);
        });
        int pressed = 0;
        button.onButtonPressed += () => pressed++;
        UiWorld.Earn(CurrencyType.Ticket, 3);
        button.InitButton(new CurrencyGroup(CurrencyType.Money, 10), new CurrencyGroup(CurrencyType.Ticket, 2));
        // The amounts stand without a sprite tag here, because the currency is shown by the
        // separate icon.
        Assert.Equal(("10", "2"), (button.firstCurrencyUIGroup.text.Text, button.secondCurrencyUIGroup.text.Text));
        Assert.Equal("Money", button.firstCurrencyUIGroup.icon.Icon);

        // 4 of 10 money is short while 3 tickets cover 2, so the button is disabled although one
        // of its prices could be paid.
        UiWorld.Earn(CurrencyType.Money, 4);
        Assert.False(button.IsEnabled);
        Assert.Equal(PriceColors.Short, button.firstCurrencyUIGroup.text.Color);
        Assert.Equal(PriceColors.Affordable, button.secondCurrencyUIGroup.text.Color);
        button.OnButtonPressed();
        Assert.Equal(0, pressed);

        UiWorld.Earn(CurrencyType.Money, 6);
        Assert.True(button.IsEnabled);
        button.OnButtonPressed();
        // 4 and 6 money minus 10 give 0, and 3 tickets minus 2 give 1. The refused press therefore
        // took neither currency.
        Assert.Equal((0, 1, 1), (UiWorld.Balance(CurrencyType.Money), UiWorld.Balance(CurrencyType.Ticket), pressed));
    }

    [Fact]
    public void Many_prices_get_fresh_displays_on_each_init_and_are_paid_in_order_only_when_none_is_short()
    {
        MultipleCurrencyCostButton button = null!;
        using var ui = new UiWorld(c =>
        {
            button = NewSmart<MultipleCurrencyCostButton>(c);
            button.currencyUIGroupParent = button.Transform;
            // A factory method and not an instance: the button calls it with a parent for each
            // price it has to show.
            button.currencyUIGroupTemplate = NewDisplay;
        });
        button.InitButton([new CurrencyGroup(CurrencyType.Money, 1), new CurrencyGroup(CurrencyType.GoldBar, 1)]);
        var first = button.currencyUIGroups[0];
        button.InitButton([new CurrencyGroup(CurrencyType.Ticket, 2), new CurrencyGroup(CurrencyType.Money, 0), new CurrencyGroup(CurrencyType.GoldBar, 3)]);
        // The displays of the first InitButton call are checked as destroyed after one frame.
        ui.W.StepFrames(1);
        Assert.True(first.IsDestroyed);
        // Three displays and not five: the second call replaces the earlier list instead of adding
        // to it.
        Assert.Equal(new[] { "2", "FREE", "3" }, button.currencyUIGroups.Select(d => d.text.Text));
        // A zero price reads FREE, so its currency icon is hidden.
        Assert.False(button.currencyUIGroups[1].icon.GameObject.ActiveSelf);

        var spent = new List<CurrencyType>();
        // The event is static and outlives this test, so the finally block must take the handler
        // off again even when an assertion fails.
        CurrencyManager.OnCurrencySpend += Spent;
        try
        {
            UiWorld.Earn(CurrencyType.Ticket, 2);
            button.OnButtonPressed();
            // The tickets alone would cover the first price, yet nothing is spent while gold bars
            // are short: all prices are checked before the first is paid.
            Assert.Empty(spent);
            Assert.False(button.IsEnabled);
            Assert.Equal(PriceColors.Short, button.currencyUIGroups[2].text.Color);

            UiWorld.Earn(CurrencyType.GoldBar, 3);
            Assert.True(button.IsEnabled);
            button.OnButtonPressed();
            // The spends follow the order of the price list, and the zero money price raises its
            // event too.
            Assert.Equal(new[] { CurrencyType.Ticket, CurrencyType.Money, CurrencyType.GoldBar }, spent);
        }
        finally
        {
            CurrencyManager.OnCurrencySpend -= Spent;
        }

        void Spent(CurrencyType type, int amount) => spent.Add(type);
    }

    // ---- the buy-or-watch button ---------------------------------------------------------------------

    /// <summary>A 400-wide slot at (100, 100): one quarter is 100 units.</summary>
    private sealed class Switchable : IDisposable
    {
        public readonly UiWorld Ui;
        public SwitchableButton Button = null!;
        /// <summary>
        /// Records the flag passed with each completed press: true for a watched ad, false for a
        /// purchase. A tap that only swaps the sides adds nothing.
        /// </summary>
        public readonly List<bool> Presses = new();

        public Switchable()
        {
            // Buttons and texts are placed in two separate layers, each filling the slot. A side's
            // text is therefore not a child of its button, and hiding or resizing a side has to be
            // done to both objects.
            Ui = new UiWorld(c =>
            {
                var slot = UiWorld.Rect("Slot", c, 100f, 100f, 400f, 100f, image: false);
                var buttons = Stretched("Buttons", slot.Transform);
                var texts = Stretched("Texts", slot.Transform);
                var rewarded = Side("Rewarded", buttons.Transform, texts.Transform);
                var buy = Side("Buy", buttons.Transform, texts.Transform);
                Button = slot.AddComponent(new SwitchableButton
                {
                    parentTrans = slot.GetComponent<UIRect>(),
                    buyButton = buy,
                    rewardedButton = rewarded,
                    switchingDuration = 0.3f,
                });
            });
            // Subscribed after the UiWorld is built, because its callback is what assigns Button.
            Button.onButtonPressed += Presses.Add;
        }

        private static GameObject Stretched(string name, Transform parent, bool image = false)
        {
            var go = new GameObject(name, parent);
            go.AddComponent(new UIRect()).Stretch();
            if (image) go.AddComponent(new UIImage());
            return go;
        }

        private static SmartButtonWithDynamicText Side(string name, Transform buttons, Transform texts)
        {
            var go = Stretched(name, buttons, image: true);
            var text = Stretched(name + "Text", texts).AddComponent(new UIText { RaycastTarget = false });
            return go.AddComponent(new SmartButtonWithDynamicText { button = go.AddComponent(new UIButton()), text = text });
        }

        public UIRect Rect(Component c) => c.GetComponent<UIRect>()!;
        /// <summary>
        /// Measured from the slot's left edge, while BuyRight is measured from the right edge. The
        /// pair (300, 100) thus means that buying has 300 of the 400 units and the ad the remaining
        /// 100.
        /// </summary>
        public float RewardedLeft => Rect(Button.rewardedButton).LeftOffset();
        public float BuyRight => Rect(Button.buyButton).RightInset();
        public string BuyText => Button.buyButton.text.Text;
        public string RewardedText => Button.rewardedButton.text.Text;

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void The_side_the_player_can_use_comes_to_the_front_as_the_wallet_changes()
    {
        using var s = new Switchable();
        s.Button.InitButton(new CurrencyGroup(CurrencyType.Money, 50), isMax: false, isFreshlyOpened: true);
        // Freshly opened: the buy side is in front even when short, with a red price.
        Assert.False(s.Button.IsMainButtonRewarded);
        // The narrow ad side shows its icon only; FREE is added once that side comes to the front.
        Assert.Equal(("<sprite name=Money>50", "<sprite name=Rewarded>"), (s.BuyText, s.RewardedText));
        Assert.Equal(PriceColors.Short, s.Button.buyButton.text.Color);
        Assert.Equal((300f, 100f), (s.RewardedLeft, s.BuyRight));
        Assert.False(s.Button.buyButton.button!.Enabled);

        UiWorld.Earn(CurrencyType.Money, 10);
        // Longer than the switching duration of 0.3 seconds, so the sides have come to rest before
        // they are measured.
        s.Ui.Seconds(0.5f);
        // 10 of 50 is still short. It is the wallet change itself, after the fresh opening, that
        // lets the ad side come forward.
        Assert.True(s.Button.IsMainButtonRewarded);
        // The ad side in front takes half the slot: the red price stays readable in the other half.
        Assert.Equal(200f, s.RewardedLeft, 2);
        Assert.Equal(200f, s.BuyRight, 2);
        Assert.Equal(("<sprite name=Money>50", "<sprite name=Rewarded>FREE"), (s.BuyText, s.RewardedText));
        Assert.Equal(PriceColors.Short, s.Button.buyButton.text.Color);
        Assert.True(s.Button.buyButton.button!.Enabled); // a tap on the narrow side only brings it back

        UiWorld.Earn(CurrencyType.Money, 40);
        s.Ui.Seconds(0.5f);
        // 10 and 40 reach the price exactly, and that brings the buy side back without a tap.
        Assert.False(s.Button.IsMainButtonRewarded);
        // Rounded because the animated offsets may end a tiny fraction away from their targets.
        Assert.Equal((300f, 100f), (MathF.Round(s.RewardedLeft, 2), MathF.Round(s.BuyRight, 2)));
        Assert.Equal(("<sprite name=Money>50", "<sprite name=Rewarded>"), (s.BuyText, s.RewardedText));
        Assert.Equal(PriceColors.Affordable, s.Button.buyButton.text.Color);
    }

    [Fact]
    public void A_tap_on_the_narrow_side_only_brings_it_to_the_front_and_a_tap_on_the_front_buys_or_watches()
    {
        using var s = new Switchable();
        UiWorld.Earn(CurrencyType.Money, 100);
        s.Button.InitButton(new CurrencyGroup(CurrencyType.Money, 30), isMax: false, isFreshlyOpened: true);

        // The slot spans x 100 to 500 and the ad side begins at 400, so 450 hits it. After the
        // swap the same point still lies on the ad side, which has only grown.
        s.Ui.Click(450f, 150f); // the narrow rewarded side
        s.Ui.Seconds(0.5f);
        Assert.True(s.Button.IsMainButtonRewarded);
        Assert.Empty(s.Presses);

        s.Ui.Click(450f, 150f); // now in front: the ad plays and counts as watched
        Assert.Equal(new[] { true }, s.Presses);
        // Watching does not use the button up; it stays enabled for another press.
        Assert.True(s.Button.rewardedButton.IsEnabled);

        s.Ui.Click(150f, 150f); // the narrow buy side
        s.Ui.Seconds(0.5f);
        Assert.False(s.Button.IsMainButtonRewarded);
        // The tap that swapped the sides must not have paid, so the full 100 is still there.
        Assert.Equal(100, UiWorld.Balance(CurrencyType.Money));
        s.Ui.Click(150f, 150f);
        Assert.Equal(new[] { true, false }, s.Presses);
        // The second tap on the same point pays: 100 minus 30 leaves 70.
        Assert.Equal(70, UiWorld.Balance(CurrencyType.Money));
    }

    [Fact]
    public void A_maxed_button_shows_MAX_across_the_slot_and_ignores_presses_and_the_wallet()
    {
        using var s = new Switchable();
        UiWorld.Earn(CurrencyType.Money, 100);
        // The wallet could pay the 30, so only isMax can be what disables the button.
        s.Button.InitButton(new CurrencyGroup(CurrencyType.Money, 30), isMax: true, isFreshlyOpened: false);

        Assert.True(s.Button.IsMaxed);
        Assert.Equal("MAX", s.BuyText);
        Assert.Equal(PriceColors.Affordable, s.Button.buyButton.text.Color);
        // Both the ad button and its text are checked, because they sit in different layers and
        // one could be hidden without the other.
        Assert.False(s.Button.rewardedButton.GameObject.ActiveSelf || s.Button.rewardedButton.text.GameObject.ActiveSelf);
        // Zero insets mean that the button and its text reach the right edge of the slot.
        Assert.Equal((0f, 0f), (s.BuyRight, s.Rect(s.Button.buyButton.text).RightInset()));
        Assert.False(s.Button.buyButton.IsEnabled || s.Button.buyButton.button!.Enabled);

        UiWorld.Earn(CurrencyType.Money, 10);
        s.Button.buyButton.OnButtonPressed();
        s.Ui.Seconds(0.5f);
        Assert.Equal("MAX", s.BuyText);
        Assert.Empty(s.Presses);
        // 100 and 10 earned are all still there, so the press did not take the 30.
        Assert.Equal(110, UiWorld.Balance(CurrencyType.Money));
    }

    // ---- press animations ----------------------------------------------------------------------------

    [Theory]
    [InlineData("release on it", 1)]
    [InlineData("pull off, then release", 0)]
    [InlineData("disabled while held", 0)]
    [InlineData("disabled before the press", 0)]
    public void An_animated_button_clicks_only_when_released_on_it_while_enabled_and_always_springs_back(string path, int clicks)
    {
        // The path text chooses the steps below: where the pointer is released, and whether key 3
        // disables the button before the press or during it.
        AnimatedButton button = null!;
        using var ui = new UiWorld(c => button = NewAnimated(c));
        int clicked = 0, pressed = 0;
        var downs = new List<bool>();
        button.onButtonClicked += () => clicked++;
        button.onButtonPressed += () => pressed++;
        button.onDownedStateChanged1 += downs.Add;
        if (path == "disabled before the press") button.SetButton(false, 3);

        ui.Pointer(200f, 150f, held: true);
        ui.Seconds(0.3f);
        // Noted while the pointer is still down, since the scale is back to normal by the time the
        // assertions run.
        bool shrank = button.Transform.LocalScale.X < 0.95f;
        if (path == "disabled while held") button.SetButton(false, 3);
        if (path.StartsWith("pull off", StringComparison.Ordinal)) ui.Pointer(600f, 500f, held: true);
        // When pulled off, the release happens at x 600, well outside the button's 100 to 300, so
        // it cannot count as a click.
        ui.Pointer(path.StartsWith("pull off", StringComparison.Ordinal) ? 600f : 200f, 150f, held: false);
        ui.Seconds(0.5f);

        // Both events are raised together or not at all.
        Assert.Equal((clicks, clicks), (clicked, pressed));
        Assert.Equal(path != "disabled before the press", shrank);
        // A press that started is matched by exactly one release, even when the button is disabled
        // while held or the pointer leaves it. A button disabled beforehand reports nothing.
        Assert.Equal(path == "disabled before the press" ? [] : new[] { true, false }, downs);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // A dot product near 1 means the rotation is back at identity, with room for floating
        // point residue.
        Assert.True(Quaternion.Dot(Quaternion.Identity, button.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void A_button_animator_shrinks_while_held_and_springs_back_on_the_click_or_when_pulled_off()
    {
        UIButton button = null!;
        using var ui = new UiWorld(c =>
        {
            var go = UiWorld.Rect("Button", c, 100f, 100f, 200f, 100f);
            button = go.AddComponent(new UIButton());
            // Added to the same object as the UIButton, whose presses it animates.
            go.AddComponent(new ButtonAnimator());
        });
        int clicks = 0;
        button.onClick += () => clicks++;

        ui.Pointer(200f, 150f, held: true);
        ui.Seconds(0.3f);
        // 0.3 seconds are enough to reach the full held scale of 0.85.
        Assert.Equal(0.85f, button.Transform.LocalScale.X, 3);
        ui.Pointer(200f, 150f, held: false);
        ui.Seconds(0.3f);
        Assert.Equal((1, Vector3.One), (clicks, button.Transform.LocalScale));

        ui.Pointer(200f, 150f, held: true);
        ui.Seconds(0.3f);
        ui.Pointer(700f, 500f, held: true);
        ui.Seconds(0.4f);
        // The pointer is still held down here, so leaving the button is what lets it spring back,
        // not the release.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        ui.Pointer(700f, 500f, held: false);
        // The count stays at the one click from before, because the release outside the button
        // adds none.
        Assert.Equal(1, clicks);
    }
}
