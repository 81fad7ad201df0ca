/*
 * Exercises the dialog queue behind Talpex.ShowPopup and Talpex.ShowAlert. The plugin shows one
 * request at a time as a TalpexDialogView and keeps the rest waiting in order. An answer may come
 * from a button, the backdrop, a view that has disappeared or an OnPopupResult message; it goes to
 * the callback of the dialog being shown, and the next one then takes its place. Tests look the
 * view up again after each answer, since a view found earlier belongs to a dialog that has closed.
 */
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class DialogTests
{
    private static List<TalpexDialogView> Views(SdkWorld w)
    {
        var views = new List<TalpexDialogView>();
        w.World.FindAll(views);
        return views;
    }

    /// <summary>
    /// Fails on no view as well as on two, so each use also checks that exactly one dialog is on
    /// screen.
    /// </summary>
    private static TalpexDialogView OnlyView(SdkWorld w) => Assert.Single(Views(w));

    [Theory]
    [InlineData(true, PopupCallbackResult.Ok)]
    [InlineData(false, PopupCallbackResult.Cancel)]
    public void A_click_on_a_button_answers_the_popup_once_and_closes_it(bool pressOk, PopupCallbackResult expected)
    {
        using var w = SdkWorld.Start();
        w.StartCore();
        var answers = new List<PopupCallbackResult>();
        Talpex.ShowPopup("New Update Available!", "Update now?", "Update", "Later", answers.Add);

        var view = OnlyView(w);
        Assert.Equal(TalpexUI.SortingOrder, view.GetComponent<UIRect>()!.Canvas!.SortOrder);
        w.Click(pressOk ? view.OkButton! : view.CancelButton!);
        // A few more frames give a second answer the chance to appear; the list below must still
        // hold just one.
        w.StepFrames(3);

        Assert.Equal([expected], answers);
        Assert.Empty(Views(w));
    }

    [Fact]
    public void A_second_dialog_waits_for_the_first_and_each_gets_its_own_answer()
    {
        using var w = SdkWorld.Start();
        w.StartCore();
        var first = new List<PopupCallbackResult>();
        var second = new List<PopupCallbackResult>();
        Talpex.ShowPopup("First", "one", "Ok", "Cancel", first.Add);
        // Queued while the first popup is open, so its callback must stay silent when that one is
        // cancelled.
        Talpex.ShowAlert("Second", "two", "Done", dismissible: false, second.Add);

        Assert.Equal("First", OnlyView(w).Request.Title);
        w.Click(OnlyView(w).CancelButton!);

        Assert.Equal([PopupCallbackResult.Cancel], first);
        Assert.Empty(second);
        var next = OnlyView(w);
        Assert.Equal("Second", next.Request.Title);
        // An alert has a single button, and with dismissible set to false the only answer left is
        // Ok.
        Assert.Null(next.CancelButton);
        w.Click(next.OkButton!);

        Assert.Equal([PopupCallbackResult.Cancel], first);
        Assert.Equal([PopupCallbackResult.Ok], second);
        Assert.Empty(Views(w));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dialog_opened_by_the_answer_of_another_is_shown_once_after_those_already_waiting(bool another)
    {
        using var w = SdkWorld.Start();
        w.StartCore();
        // The callback opens a dialog while its own is still being answered. The new one joins the
        // end of the queue, so the order is First, Waiting, Reopened, or First, Reopened when
        // nothing else is waiting.
        Talpex.ShowPopup("First", "one", "Ok", null, _ => Talpex.ShowPopup("Reopened", "again", "Ok", null, null));
        if (another) Talpex.ShowPopup("Waiting", "two", "Ok", null, null);

        w.Click(OnlyView(w).OkButton!);
        w.StepFrames(2);

        if (another)
        {
            Assert.Equal("Waiting", OnlyView(w).Request.Title);
            w.Click(OnlyView(w).OkButton!);
            w.StepFrames(2);
        }
        Assert.Equal("Reopened", OnlyView(w).Request.Title);
        w.Click(OnlyView(w).OkButton!);
        w.StepFrames(2);
        // An empty screen after the last answer shows that the reopened dialog was queued once and
        // not twice.
        Assert.Empty(Views(w));
    }

    [Fact]
    public void A_dialog_whose_view_is_gone_answers_cancel_and_lets_the_next_one_show()
    {
        using var w = SdkWorld.Start();
        w.StartCore();
        var first = new List<PopupCallbackResult>();
        var second = new List<PopupCallbackResult>();
        Talpex.ShowPopup("First", "one", "Ok", null, first.Add);
        Talpex.ShowPopup("Second", "two", "Ok", null, second.Add);

        // Removes the view without an answer. If the plugin did not answer for it, the callback
        // would never run and the second dialog would stay stuck behind it.
        OnlyView(w).GameObject.Destroy();
        w.StepFrames(1);

        Assert.Equal([PopupCallbackResult.Cancel], first);
        Assert.Equal("Second", OnlyView(w).Request.Title);
        Assert.Empty(second);
    }

    [Fact]
    public void A_dialog_asked_of_a_plugin_that_is_not_up_still_answers_in_turn()
    {
        using var w = SdkWorld.Start();
        // Declared as null first because the lambda below refers to the plugin while it is still
        // being constructed; it is assigned by the time a result comes through.
        Platform.TalpexDesktopPlugin? plugin = null;
        // What the native side sends reaches the plugin as the core's object would pass it on.
        plugin = new Platform.TalpexDesktopPlugin(w.SdkFolder, w.World.WallClock, w.Dispatcher, (_, text) => plugin!.HandlePopupResult(text));
        var answers = new List<string>();
        plugin.ShowPopup("NO CONNECTION", "Please check your connection and try again.", "Try Again", null, r => answers.Add("first " + r));
        plugin.ShowAlert("Waiting", "", "", dismissible: false, r => answers.Add("second " + r));
        // No answer comes from inside the two calls, so a caller is not called back before
        // ShowPopup has returned.
        Assert.Empty(answers);

        w.StepFrames(1);

        // With no view able to show, both requests are answered as Cancel during one frame, in the
        // order they were made.
        Assert.Equal(["first Cancel", "second Cancel"], answers);
        Assert.Empty(Views(w));
    }

    [Fact]
    public void A_dismissible_alert_answers_cancel_when_its_backdrop_is_pressed()
    {
        using var w = SdkWorld.Start();
        w.StartCore();
        var answers = new List<PopupCallbackResult>();
        Talpex.ShowAlert("Note", "dismiss me", "Ok", dismissible: true, answers.Add);

        Assert.NotNull(OnlyView(w).Backdrop);
        // The point lies on the backdrop and away from the button, so the press answers Cancel and
        // not Ok.
        w.ClickAt(new System.Numerics.Vector2(20, 20));

        Assert.Equal([PopupCallbackResult.Cancel], answers);
    }

    /// <summary>
    /// "OK" and "Cancel" are matched whatever their case. "Yes" is neither, so the first callback
    /// is dropped without being called, yet its dialog still closes and the queue moves on.
    /// </summary>
    [Theory]
    [InlineData("OK", PopupCallbackResult.Ok)]
    [InlineData("Cancel", PopupCallbackResult.Cancel)]
    [InlineData("Yes", null)]
    public void A_native_result_is_read_in_any_case_and_an_unknown_one_drops_the_callback(string result, PopupCallbackResult? expected)
    {
        using var w = SdkWorld.Start();
        var core = w.StartCore();
        var first = new List<PopupCallbackResult>();
        var second = new List<PopupCallbackResult>();
        Talpex.ShowPopup("First", "one", "Ok", "Cancel", first.Add);
        Talpex.ShowPopup("Second", "two", "Ok", "Cancel", second.Add);

        core.ReceiveNativeMessage("OnPopupResult", result);

        Assert.Equal(expected is { } e ? [e] : [], first);
        Assert.Empty(second);
        // The count includes the dialog on screen: one is left, and it is the second, now shown.
        Assert.Equal(1, core.Plugin.PendingDialogCount);
        Assert.Equal("Second", core.Plugin.ShownDialog!.Title);
    }

    [Fact]
    public void A_result_with_no_dialog_open_is_ignored()
    {
        using var w = SdkWorld.Start();
        var core = w.StartCore();
        // There is no callback to take this result, and the queue must stay at zero instead of
        // falling below it or failing.
        core.ReceiveNativeMessage("OnPopupResult", "ok");
        Assert.Equal(0, core.Plugin.PendingDialogCount);
    }

    [Fact]
    public void An_answer_the_native_side_sends_from_another_thread_reaches_the_dialog_on_the_main_thread_in_the_next_frame()
    {
        using var w = SdkWorld.Start();
        var core = w.StartCore();
        int mainThread = Environment.CurrentManagedThreadId;
        var answeredOn = new List<(PopupCallbackResult, int)>();
        Talpex.ShowPopup("Threads", "answered elsewhere", "Ok", "Cancel", r => answeredOn.Add((r, Environment.CurrentManagedThreadId)));

        var desktop = (Platform.TalpexDesktopPlugin)core.Plugin;
        var native = new Thread(() => desktop.SendNativeMessage("OnPopupResult", "ok"));
        native.Start();
        // Waits until the other thread has sent its message, so an empty list below means that the
        // answer is held back and not merely late.
        native.Join();
        Assert.Empty(answeredOn);

        // The frame is stepped on the test's own thread, which is why the callback must report
        // that thread's id.
        w.StepFrames(1);
        Assert.Equal([(PopupCallbackResult.Ok, mainThread)], answeredOn);
    }
}
