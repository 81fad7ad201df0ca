/*
 * Builds the SDK demo screen in code: a header with the reward button, nineteen feature rows, a
 * log panel and a start-up overlay under one canvas. Build adds a TalpexExample to the canvas,
 * then hands it the widgets through its public fields, which tie this layout to the behaviour.
 * MakeRow returns a row that the table in Build assigns to its field, while BuildLog and
 * BuildOverlay fill in their fields themselves. All of this has to be done before the component's
 * first frame, when its start-up code reads those fields.
 */
using System.Numerics;
using Drovane.Engine;

namespace TalpexSdk.Samples;

/// <summary>The SDK demo screen: the rows in two columns, the SDK's log beside them, the start-up overlay over all.</summary>
public sealed class DemoSceneBuilder : SceneBuilder
{
    /// <summary>
    /// MakeRow puts this in the test bridge row's input, so a click has something to send before
    /// the player types.
    /// </summary>
    public const string TestBridgeText = "ping from the demo";

    public override string Name => TalpexExample.SceneName;

    private const float RowWidth = 300f;
    private const float RowHeight = 50f;
    private const float RowGap = 10f;

    public override void Build(Scene scene)
    {
        var canvas = SampleUI.Canvas("DemoCanvas", 10);
        var screen = SampleUI.Stretch("Screen", canvas.Transform);
        SampleUI.Fill(screen, SampleUI.Ground, raycast: false);

        var header = SampleUI.Box("Header", screen.Transform, 0, 0, 1280, 70);
        header.GetComponent<UIRect>()!.AnchorMax = new Vector2(1f, 1f);
        header.GetComponent<UIRect>()!.SizeDelta = new Vector2(0f, 70f);
        SampleUI.Fill(header, SampleUI.Indigo, raycast: false);
        SampleUI.Text(header.Transform, "Title", 24, 12, 600, 46, "Talpex SDK demo", 30, SampleUI.Card);
        var reward = SampleUI.Button(header.Transform, "RewardButton", 1080, 12, 180, 46, "Reward ready", SampleUI.Mint, SampleUI.Indigo, 18);
        header.AddComponent<ButtonShade>();

        // Added before the rows exist, because the row setters and the two Build helpers below all
        // write into this instance.
        var example = canvas.AddComponent<TalpexExample>();
        example.rewardButton = reward;

        // Two columns of 300 and a gap of 10 make 610, so the rows end at x = 630, short of the
        // log panel at 650. The height holds ten lines, or twenty rows; a twenty-first would fall
        // outside the box.
        var rows = SampleUI.Box("Rows", screen.Transform, 20, 90, 2 * RowWidth + RowGap, 10 * (RowHeight + RowGap));
        (string Field, string Label, Action<TalpexExample, Row> Set)[] rowTexts =
        [
            ("testBridge", "Test bridge", (e, r) => e.testBridge = r),
            ("consentStatus", "", (e, r) => e.consentStatus = r),
            ("idfa", "", (e, r) => e.idfa = r),
            ("alert", "Native alert", (e, r) => e.alert = r),
            ("forceUpdate", "Force update dialog", (e, r) => e.forceUpdate = r),
            ("privacyPopup", "Privacy popup", (e, r) => e.privacyPopup = r),
            ("cmp", "Consent form", (e, r) => e.cmp = r),
            ("nakamaScene", "Social demo", (e, r) => e.nakamaScene = r),
            ("bannerAd", "Show banner", (e, r) => e.bannerAd = r),
            ("loadInterAd", "Load interstitial", (e, r) => e.loadInterAd = r),
            ("interAd", "Show interstitial", (e, r) => e.interAd = r),
            ("loadRwAd", "Load rewarded", (e, r) => e.loadRwAd = r),
            ("rwAd", "Show rewarded", (e, r) => e.rwAd = r),
            ("bannerHideAd", "Hide banner", (e, r) => e.bannerHideAd = r),
            ("mRecAd", "Show MREC", (e, r) => e.mRecAd = r),
            ("mRecHideAd", "Hide MREC", (e, r) => e.mRecHideAd = r),
            ("maxDebugger", "Mediation debugger", (e, r) => e.maxDebugger = r),
            ("appRating", "Rate the app", (e, r) => e.appRating = r),
            ("offlineView", "Offline popup", (e, r) => e.offlineView = r),
        ];
        for (int i = 0; i < rowTexts.Length; i++)
        {
            // The setter stores the row in the field that TalpexExample.OnClickRow compares
            // against. A new feature therefore needs a field, an entry in this table and a branch
            // there; without the branch its click only sends the event.
            var (field, label, set) = rowTexts[i];
            set(example, MakeRow(rows.Transform, field, label, i));
        }

        BuildLog(screen.Transform, example);
        // Built after the screen, as a later child of the same canvas, so that it covers the rows
        // and the log.
        BuildOverlay(canvas.Transform, example);
    }

    private static Row MakeRow(Transform parent, string field, string label, int i)
    {
        // Even indexes go left and odd ones right, and the integer division moves down a line
        // every second row. Index 5 gives x = 310 and y = 120; the last index, 18, gives x = 0 and
        // y = 540.
        float x = i % 2 * (RowWidth + RowGap), y = i / 2 * (RowHeight + RowGap);
        var go = SampleUI.Box(field, parent, x, y, RowWidth, RowHeight);
        SampleUI.Fill(go, SampleUI.Card, 10f);
        var button = go.AddComponent<UIButton>();
        var row = go.AddComponent<Row>();
        row.button = button;

        // These two rows have an empty label in the table: TalpexExample writes their value at run
        // time, so a fixed caption has to say what the value is.
        string? caption = field switch
        {
            "consentStatus" => "Consent:",
            "idfa" => "Advertising id:",
            _ => null,
        };
        // A plain label gets 272 of the 300 units, a margin of 14 on both sides. With a caption it
        // starts at 150 and keeps 136.
        float labelX = 14f, labelWidth = RowWidth - 28f;
        if (caption is not null)
        {
            SampleUI.Text(go.Transform, "Caption", 14, 6, 140, RowHeight - 12, caption, 18, SampleUI.Muted);
            labelX = 150f;
            labelWidth = RowWidth - labelX - 14f;
        }
        if (field == "testBridge")
        {
            // The label ends at 14 + 110 = 124, just before the input that starts at 130.
            labelWidth = 110f;
            row.inputField = SampleUI.Field(go.Transform, "Input", 130, 8, RowWidth - 140, RowHeight - 16, "text to send");
            row.inputField.Text = TestBridgeText;
        }
        var text = SampleUI.Text(go.Transform, "Label", labelX, 6, labelWidth, RowHeight - 12, label, 20, SampleUI.Ink);
        // RowLabel looks for a UIText on its own object, so it goes on the text's object and not
        // on the row's.
        row.rowLabel = text.GameObject.AddComponent<RowLabel>();
        // The button reports to the row, which passes itself on through OnClick; until
        // TalpexExample subscribes to that, a click does nothing.
        button.onClick += row.Click;
        return row;
    }

    private static void BuildLog(Transform screen, TalpexExample example)
    {
        var panel = SampleUI.Box("LogPanel", screen, 650, 90, 610, 590);
        SampleUI.Fill(panel, SampleUI.Card, 12f, raycast: false);
        SampleUI.Text(panel.Transform, "LogTitle", 16, 8, 400, 30, "SDK log", 20, SampleUI.Muted);
        var view = SampleUI.Box("LogView", panel.Transform, 12, 44, 586, 534);
        var content = new GameObject("Lines", view.Transform);
        // The content hangs from the top edge of the view and spans its width. The height of 20 is
        // only a start, since the size fitter below sets it from the text.
        var rect = content.AddComponent(new UIRect());
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(0f, 20f);
        // Rich text is off so that log lines containing markup characters are shown as written.
        var lines = content.AddComponent(new UIText { Text = "", FontSize = 13, Color = SampleUI.Ink, Align = TextAlign.Left, RaycastTarget = false, RichText = false });
        content.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var scroll = view.AddComponent(new ScrollRect { Content = rect, Vertical = true });
        example.logParent = content.Transform;
        example.logText = lines;
        example.logScroll = scroll;
    }

    private static void BuildOverlay(Transform canvas, TalpexExample example)
    {
        // Starts inactive; TalpexExample switches it on in its first frame and off again after the
        // SDK reports ready.
        var overlay = SampleUI.Stretch("Loading", canvas, active: false);
        SampleUI.Fill(overlay, new Rgba(0.08f, 0.09f, 0.2f, 0.88f));
        var panel = SampleUI.Box("Panel", overlay.Transform, 340, 260, 600, 200);
        var rect = panel.GetComponent<UIRect>()!;
        // Anchored to the centre with no offset, so the panel doesn't depend on the fixed position
        // given above.
        rect.Anchor(SampleUI.Center, Vector2.Zero, new Vector2(600, 200));
        SampleUI.Fill(panel, SampleUI.Card, 16f, raycast: false);
        SampleUI.Text(panel.Transform, "Title", 30, 20, 540, 40, "Starting the SDK", 26, SampleUI.Ink, TextAlign.Center);
        var track = SampleUI.Box("Track", panel.Transform, 40, 84, 520, 26);
        SampleUI.Fill(track, SampleUI.Mist, 12f, raycast: false);
        var fill = SampleUI.Stretch("Fill", track.Transform);
        // The bar grows by its fill amount, from 0 to 1, which OnLoadingProgress sets from the
        // total progress; the object itself keeps the track's size.
        var image = fill.AddComponent(new UIImage { Color = SampleUI.Mint, Fill = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false });
        var text = SampleUI.Text(panel.Transform, "Status", 30, 126, 540, 40, "", 20, SampleUI.Muted, TextAlign.Center);
        example.loadingContent = overlay;
        example.loadingImage = image;
        example.loadingText = text;
    }
}
