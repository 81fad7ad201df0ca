using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.CallCenter;

/// <summary>The call center's manager and its two places on the HUD: the count on the bottom button, and the side panel.</summary>
public static class CallCenterHud
{
    public const float PanelOpenX = 236f;
    public static readonly Vector2 PanelSize = new(220f, 84f);
    public static readonly Rgba PanelColor = Rgba.FromHex("#F08A24");

    public static CallCenterManager Manager(Transform parent)
    {
        var go = new GameObject("CallCenterManager", parent);
        var shows = new GameObject("NoFolderCameraShowHandler", go.Transform).AddComponent<NoFolderCameraShowHandler>();
        return go.AddComponent(new CallCenterManager { noFolderCameraShowHandler = shows });
    }

    /// <summary>A count badge at the button's top.</summary>
    public static CallCenterBottomScreenButton CountButton(CallCenterBottomScreenButton button)
    {
        var badge = UiBuild.Rect("CustomerCount", button.Transform, UiBuild.Top, new Vector2(0f, 4f), new Vector2(84f, 32f), UiBuild.Center);
        UiBuild.Image(badge, Palette.Night.WithAlpha(0.85f), cornerRadius: 16f).RaycastTarget = false;
        var text = UiBuild.Text(UiBuild.Stretch("Text", badge.Transform, 2f), "0", 24f, Palette.Cream);
        text.RaycastTarget = false;
        button.customerCountText = text;
        return button;
    }

    /// <summary>The panel at the left edge, slid out of sight until it is first shown.</summary>
    public static CallCenterCustomerUI SidePanel(Transform hud)
    {
        var holder = UiBuild.Rect("CallCenterCustomerUI", hud, new Vector2(0f, 0.62f), Vector2.Zero, PanelSize, new Vector2(1f, 0.5f));
        var panel = UiBuild.Stretch("Panel", holder.Transform);
        UiBuild.Image(panel, PanelColor, cornerRadius: 22f).RaycastTarget = false;
        var moving = UiBuild.Rect("Count", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(140f, 60f));
        var text = UiBuild.Text(moving, "0", 40f, Palette.Cream);
        text.RaycastTarget = false;
        var iconGo = UiBuild.Rect("Face", panel.Transform, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(56f), UiBuild.Center);
        var icon = UiBuild.Image(iconGo, Palette.Cream);
        icon.Icon = "phone";
        icon.RaycastTarget = false;
        var green = Arrow(panel.Transform, "GreenArrow", Rgba.FromHex("#2ECC71"));
        var white = Arrow(panel.Transform, "WhiteArrow", Palette.Cream);
        green.SetActive(false);
        green.Transform.LocalScale = Vector3.Zero;
        hud.GameObject.AddComponent(new CallCenterCountPlaces { sidePanel = holder });
        return holder.AddComponent(new CallCenterCustomerUI
        {
            movingObject = panel.GetComponent<UIRect>()!,
            container = panel,
            openedAnchorPos = PanelOpenX,
            customerCountText = text,
            movingToMidObject = moving.Transform,
            icon = icon,
            greenArrow = green,
            whiteArrow = white,
        });
    }

    /// <summary>The drop zone's line of the online customers it needs, under its price.</summary>
    public static UIText CustomerLine(Transform parent)
    {
        var go = UiBuild.Rect("CustomerLine", parent, UiBuild.Center, Vector2.Zero, new Vector2(220f, 48f));
        UiBuild.Image(go, Palette.Ink.WithAlpha(0.75f), cornerRadius: 12f);
        var text = UiBuild.Text(UiBuild.Stretch("Text", go.Transform, 4f), "", 34f, Palette.Cream);
        text.SpriteAsset = ["phone"];
        return text;
    }

    private static GameObject Arrow(Transform parent, string name, Rgba color)
    {
        var go = UiBuild.Rect(name, parent, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(26f), UiBuild.Center);
        UiBuild.Image(go, color, cornerRadius: 13f).RaycastTarget = false;
        return go;
    }
}

/// <summary>
/// The online-customer count shows on the side panel while the number-merge game is enabled and on the bottom button
/// otherwise; the element not in use is hidden, and the bottom row closes up around a hidden button.
/// </summary>
public sealed class CallCenterCountPlaces : Component
{
    public GameObject sidePanel = null!;

    protected override void OnActivate()
    {
        // The switch is read again with each loaded scene: the run's remote values may come after the HUD.
        SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);
        Apply();
    }

    private void OnSceneLoaded(SceneType _) => Apply();

    public void Apply()
    {
        bool onPanel = GlobalDigiManager.IsDigiSystemEnabled;
        if (sidePanel.ActiveSelf != onPanel) sidePanel.SetActive(onPanel);
        if (CallCenterBottomScreenButton.Find() is not { } button || button.GameObject.ActiveSelf != onPanel) return;
        button.GameObject.SetActive(!onPanel);
        if (button.Transform.Parent is { } row) LayOutRow(row);
    }

    /// <summary>The shown bottom buttons side by side, centred, in their order.</summary>
    public static void LayOutRow(Transform row)
    {
        int shown = 0;
        foreach (var child in row.Children) if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<BottomScreenButton>() is not null) shown++;
        int k = 0;
        foreach (var child in row.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<BottomScreenButton>() is null || child.GameObject.GetComponent<UIRect>() is not { } rect) continue;
            float x = (k++ - (shown - 1) / 2f) * (HudBuilder.BottomButtonSize + HudBuilder.BottomSpacing);
            rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
        }
    }
}
