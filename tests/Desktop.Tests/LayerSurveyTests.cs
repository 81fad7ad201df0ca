/*
 * Builds a canvas holding a panel with a label on it, then asks LayerSurvey.TryKeep whether a
 * group may be drawn from one kept picture. The tests change that scene and read back the yes or
 * no, the screen region and the signature, all through the Keeps helper. xUnit makes a new
 * instance for each test case, so changes to the scene do not carry over, and the world collection
 * keeps these tests from running beside others that need a world.
 */
using Drovane.Desktop.Rendering;
using Drovane.Desktop.Tests.Support;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Tests;

/// <summary>Which interface groups may be kept as one picture, where that picture goes and what it is kept under.</summary>
[Collection(WorldCollection.Name)]
public sealed class LayerSurveyTests : IDisposable
{
    private readonly WorldScope _world = new();
    private readonly GameObject _canvas;
    private readonly GameObject _panel;
    private readonly GameObject _label;

    // A 200x100 panel with its bottom left at (100, 100) and a label on it: on the screen from (100, 520).
    private static readonly Rectangle PanelRegion = new(98, 518, 204, 104);

    public LayerSurveyTests()
    {
        _canvas = Ui.Canvas();
        _panel = Ui.Image("Panel", _canvas, 100, 100, 200, 100);
        _label = Ui.Label("Label", _panel, 10, 10, 180, 80, "Buy");
    }

    public void Dispose() => _world.Dispose();

    private bool Keeps(GameObject group, out LayerSignature signature, out Rectangle region) =>
        LayerSurvey.TryKeep(group, Ui.Placement(_canvas), Ui.Screen, out signature, out region);

    private bool Keeps(GameObject group) => Keeps(group, out _, out _);

    /// <summary>
    /// The yes or no is dropped here, so a caller must already know that the group qualifies; the
    /// tests use it on panels with a face and a label.
    /// </summary>
    private ulong SignatureOf(GameObject group)
    {
        Keeps(group, out var signature, out _);
        return signature.Value;
    }

    /// <summary>
    /// Exact float comparison works because regions are in whole pixels; the tuples make a failure
    /// show all four numbers.
    /// </summary>
    private static void AssertRegion(Rectangle expected, Rectangle actual) =>
        Assert.Equal((expected.X, expected.Y, expected.Width, expected.Height), (actual.X, actual.Y, actual.Width, actual.Height));

    [Fact]
    public void A_panel_with_a_label_on_it_is_kept_in_whole_pixels_round_the_panel()
    {
        Assert.True(Keeps(_panel, out _, out var region));
        AssertRegion(PanelRegion, region);
    }

    [Fact]
    public void One_part_alone_is_drawn_straight()
    {
        _label.SetActive(false);
        Assert.False(Keeps(_panel));
        Assert.False(Keeps(_label));
    }

    [Fact]
    public void A_face_and_its_text_on_one_element_are_two_parts()
    {
        var button = Ui.Image("Button", _canvas, 500, 100, 120, 40);
        button.AddComponent(new UIText { Text = "OK" });
        Assert.True(Keeps(button));
    }

    [Fact]
    public void A_row_of_buttons_with_gaps_between_is_not_one_picture()
    {
        var row = Ui.Rect("Row", _canvas, 0, 400, 600, 60);
        for (int i = 0; i < 3; i++)
        {
            var button = Ui.Image($"Button{i}", row, 250 * i, 0, 60, 60);
            Ui.Label($"Text{i}", button, 0, 0, 60, 60, "Go");
        }
        // The buttons are 60 wide and start at 0, 250 and 500, so they cover 180 of the 560 pixels
        // they span, about a third. The row has more than enough parts; the gaps rule it out.
        Assert.False(Keeps(row));
        // Each button by itself still is.
        Assert.True(Keeps(row.Transform.Children[0].GameObject));
    }

    public static TheoryData<string> LiveParts => ["scroll view", "nested canvas", "camera view"];

    /// <summary>
    /// Returns the component so a test can switch it off; "camera view" falls to the last arm, as
    /// would any name not listed above it.
    /// </summary>
    private static Component AddLive(GameObject go, string kind) => kind switch
    {
        "scroll view" => go.AddComponent(new ScrollRect()),
        "nested canvas" => go.AddComponent(new Canvas()),
        _ => go.AddComponent(new UICameraImage()),
    };

    [Theory]
    [MemberData(nameof(LiveParts))]
    public void A_group_holding_a_part_drawn_on_its_own_terms_is_never_kept(string kind)
    {
        // Two levels below the panel, so a survey that looked only at direct children would miss
        // it.
        var deep = Ui.Rect("Deep", _label, 0, 0, 10, 10);
        var live = AddLive(deep, kind);
        Assert.False(Keeps(_panel));
        // Switched off or hidden, it no longer stands in the way.
        live.Enabled = false;
        Assert.True(Keeps(_panel));
        // Enabled goes back on first, so that the inactive object is the only thing that can let
        // the panel through below.
        live.Enabled = true;
        deep.SetActive(false);
        Assert.True(Keeps(_panel));
    }

    [Theory]
    [MemberData(nameof(LiveParts))]
    public void Such_a_part_is_not_kept_itself_either(string kind)
    {
        AddLive(_panel, kind);
        Assert.False(Keeps(_panel));
    }

    [Fact]
    public void What_draws_nothing_is_neither_a_part_nor_room_in_the_picture()
    {
        // A clear image far off and a label with no text do not grow the picture.
        var ghost = Ui.Image("Ghost", _panel, 600, 300, 100, 100);
        // The ghost spans x 700 to 800 on the canvas, which is on the screen, so clipping cannot
        // be what keeps it out of the region.
        ghost.GetComponent<UIImage>()!.Color = Rgba.Clear;
        Ui.Label("Empty", _panel, -300, -50, 50, 50, "");
        Assert.True(Keeps(_panel, out _, out var region));
        AssertRegion(PanelRegion, region);
        // Nor do they make up for the label when it is see-through.
        _label.GetComponent<UIText>()!.Color = Rgba.White with { A = 0f };
        Assert.False(Keeps(_panel));
    }

    [Fact]
    public void A_faded_out_or_hidden_group_is_not_kept()
    {
        var fade = _panel.AddComponent(new CanvasGroup { Alpha = 0f });
        Assert.False(Keeps(_panel));
        fade.Alpha = 0.5f;
        Assert.True(Keeps(_panel));
        _panel.SetActive(false);
        Assert.False(Keeps(_panel));
    }

    [Fact]
    public void A_group_off_the_screen_is_not_kept()
    {
        // An x of 2000 is past the right edge at 1280, and the label moves with its parent, so
        // nothing of the group shows.
        _panel.GetComponent<UIRect>()!.AnchoredPosition = new(2000, 100);
        Assert.False(Keeps(_panel));
    }

    [Fact]
    public void Text_running_past_its_rectangle_is_taken_into_the_picture()
    {
        // A 100x40 face from (600, 380) on the screen; its label is 20 wide in the middle.
        var face = Ui.Image("Face", _canvas, 600, 300, 100, 40);
        var label = Ui.Label("Long", face, 40, 0, 20, 40, "Six!!!");
        Assert.True(Keeps(face, out _, out var region));
        // The label spans x 640 to 660 and its centred text spills out on both sides. The face
        // with its 2 pixel margin would give 598 to 702, so both edges must lie beyond those; the
        // height stays 40 + 2 x 2 = 44.
        Assert.True(region.X < 598f && region.X + region.Width > 702f, $"the picture {region} leaves out text past the face");
        Assert.Equal(378f, region.Y);
        Assert.Equal(44f, region.Height);
        // Text far wider than the face makes a picture mostly of gaps: drawn straight.
        label.GetComponent<UIText>()!.Text = "Many more chars than the face holds";
        Assert.False(Keeps(face));
    }

    [Fact]
    public void The_signature_holds_while_nothing_changes_and_follows_what_shapes_the_picture()
    {
        ulong still = SignatureOf(_panel);
        Assert.Equal(still, SignatureOf(_panel));
        var text = _label.GetComponent<UIText>()!;
        var image = _panel.GetComponent<UIImage>()!;
        var rect = _label.GetComponent<UIRect>()!;
        var changes = new (string What, Action Change, Action Undo)[]
        {
            ("text", () => text.Text = "Buy!", () => text.Text = "Buy"),
            ("font size", () => text.FontSize = 21f, () => text.FontSize = 20f),
            ("ink", () => text.Color = new Rgba(1, 0, 0), () => text.Color = Rgba.White),
            ("alignment", () => text.Align = TextAlign.Left, () => text.Align = TextAlign.Center),
            ("face colour", () => image.Color = new Rgba(0, 1, 0), () => image.Color = Rgba.White),
            ("icon", () => image.Icon = "padlock", () => image.Icon = null),
            ("picture", () => image.Picture = new Picture(1, 1, [255, 255, 255, 255]), () => image.Picture = null),
            ("fill", () => image.FillAmount = 0.5f, () => image.FillAmount = 1f),
            ("corners", () => image.CornerRadius = 8f, () => image.CornerRadius = 0f),
            ("label moved", () => rect.AnchoredPosition = new(11, 10), () => rect.AnchoredPosition = new(10, 10)),
            ("fade", () => _panel.AddComponent(new CanvasGroup { Alpha = 0.9f }), () => _panel.GetComponent<CanvasGroup>()!.Alpha = 1f),
        };
        // Each undo must restore the state, since the next change is compared with the same
        // starting signature. The undo of the fade leaves a CanvasGroup at alpha 1, which must
        // sign the same as having none.
        foreach (var (what, change, undo) in changes)
        {
            change();
            Assert.True(SignatureOf(_panel) != still, $"the {what} does not change the signature");
            undo();
            Assert.True(SignatureOf(_panel) == still, $"undoing the {what} does not bring the signature back");
        }
    }

    [Fact]
    public void Two_groups_that_look_alike_have_signatures_of_their_own()
    {
        // Same name, place, size and text as the fixture's panel, so a signature built from looks
        // alone would come out equal for both.
        var twin = Ui.Image("Panel", _canvas, 100, 100, 200, 100);
        Ui.Label("Label", twin, 10, 10, 180, 80, "Buy");
        Assert.NotEqual(SignatureOf(_panel), SignatureOf(twin));
    }
}
