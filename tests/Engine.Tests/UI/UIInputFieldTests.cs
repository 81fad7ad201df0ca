/*
 * Takes one input field through its life: placeholder, focus by a press, typing, Backspace, and
 * loss of focus by Enter or by a press elsewhere. Type and Press feed the test world's input and
 * then step frames, since the field reacts to input when a frame runs. The steps build on each
 * other, so each check depends on the text left by those before it.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests.UI;

public class UIInputFieldTests
{
    private static void Type(TestWorld t, string text)
    {
        foreach (char c in text) t.World.Input.TypeChar(c);
        t.StepFrames(1);
    }

    /// <summary>
    /// The second frame lets the release be seen, so a later press of the same key counts as new.
    /// </summary>
    private static void Press(TestWorld t, Key key)
    {
        t.World.Input.SetKey(key, held: true);
        t.StepFrames(1);
        t.World.Input.SetKey(key, held: false);
        t.StepFrames(1);
    }

    [Fact]
    public void A_field_takes_typing_only_once_pressed_and_lets_the_keyboard_go_on_enter_or_a_press_elsewhere()
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var go = Ui.Rect("Field", canvas, 100, 100, 300, 40);
        var shown = Ui.Rect("Text", go, 0, 0, 300, 40, image: false).AddComponent(new UIText());
        var field = go.AddComponent(new UIInputField { TextComponent = shown, Placeholder = "name", MaxLength = 6 });
        Ui.Rect("Elsewhere", canvas, 600, 600, 100, 50);
        t.StepFrames(1);
        Assert.Equal("name", shown.Text);

        Type(t, "ignored");
        Assert.Equal("", field.Text);

        Ui.Click(t, 150, 120);
        Assert.True(field.IsFocused);
        // The tab is dropped, so six typed characters leave five; the shown text adds a caret bar
        // while the field has focus.
        Type(t, "Bob\tby");
        Assert.Equal("Bobby", field.Text);
        Assert.Equal("Bobby|", shown.Text);
        // Only one place is left under MaxLength, so just the "i" is taken.
        Type(t, "ington");
        Assert.Equal("Bobbyi", field.Text);
        Press(t, Key.Backspace);
        Assert.Equal("Bobby", field.Text);

        Press(t, Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("Bobby", shown.Text);

        Ui.Click(t, 150, 120);
        Ui.Click(t, 650, 620);
        Assert.False(field.IsFocused);
        Type(t, "x");
        Assert.Equal("Bobby", field.Text);
    }
}
