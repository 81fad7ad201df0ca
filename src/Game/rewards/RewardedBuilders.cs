/*
 * Builds the rewarded offers in two halves: the popups on the UI canvas, and the pickups, investor
 * and landing spots in a bank. RewardedPopupsBuilder registers a 3D preview per reward with the
 * world UI handler, then builds the popups and gives them to the UI manager. BankRewardedBuilder
 * sets up one bank's points and handlers, passing each handler a function that builds its pickup
 * or investor under a given parent. Both halves use the same model methods, so a change to a model
 * shows in the preview and in the world. PointsBinder later passes the bank's points to its
 * manager.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Rewards;
using Drovane.Game.UI;
using Transform = Drovane.Engine.Transform;

namespace Drovane.Game.Rewards;

/// <summary>The rewarded popups, each with its 3D preview filmed into it, and the previews themselves.</summary>
public static class RewardedPopupsBuilder
{
    public static readonly Rgba MoneyGreen = Rgba.FromHex("#4CAF50");
    public static readonly Rgba CaseGold = Rgba.FromHex("#E0A526");
    public static readonly Rgba MagnetRed = Rgba.FromHex("#D9443F");
    public static readonly Rgba AdBlue = Rgba.FromHex("#3D8BD9");

    /// <summary>
    /// The UIManager must already have its worldUIObjectsHandler, since the previews are parented
    /// to it; a null one fails in the first AddPreview call. The previews are registered before the
    /// popups that receive the same handler are built.
    /// </summary>
    public static void Build(UIManager uiManager)
    {
        var handler = uiManager.worldUIObjectsHandler!;
        AddPreview(handler, WorldUIObjectType.MoneyBag, MoneyBagModel);
        AddPreview(handler, WorldUIObjectType.GoldSafe, GoldCaseModel);
        AddPreview(handler, WorldUIObjectType.Magnet, MagnetModel);
        // The investor's preview is the gold case in a dark colour, the same model and colour that
        // Investor puts in the visitor's hand.
        AddPreview(handler, WorldUIObjectType.MoneyInvestor, t => GoldCaseModel(t, Palette.Night));

        var canvas = UiBuild.Canvas("RewardedPopupCanvas", HudBuilder.PopupSortOrder);
        var popups = new List<RewardedPopUp>
        {
            Popup<MoneyBagRewardedPopUp>(canvas.Transform, handler, "MONEY BAG"),
            Popup<GoldCaseRewardedPopup>(canvas.Transform, handler, "GOLD CASE"),
            Popup<MagnetRewardedPopup>(canvas.Transform, handler, "MAGNET"),
            Popup<MoneyInvestorRewardedPopup>(canvas.Transform, handler, "INVESTOR"),
        };
        popups.AddRange(Merge.DigiBoostersBuilder.Popups(canvas.Transform, handler));
        popups.Add(Merge.DigiOffersBuilder.AddNumberPopup(canvas.Transform, handler));
        // The controller receives this list object itself, so it is filled first, with the booster
        // and number popups included. The same popups are then added to the UI manager's
        // nonConflictAbleContents; a popup added to the list after that line would be missing
        // there.
        uiManager.rewardedPopupController = canvas.AddComponent(new RewardedPopupController { rewardedPopUps = popups });
        uiManager.nonConflictAbleContents.AddRange(popups);
    }

    /// <summary>
    /// Makes a full-screen root named after T, with a dimmed back and a 520 by 560 panel, and
    /// attaches T last with its references set. Measured from the panel's centre, the header ends
    /// at y 192, the preview spans 190 to -30, the description -40 to -100 and the buttons -148 to
    /// -232. Moving or enlarging one part means checking its neighbours.
    /// </summary>
    internal static T Popup<T>(Transform parent, WorldUIObjectsHandler handler, string title) where T : RewardedPopUp, new()
    {
        var root = UiBuild.Stretch(typeof(T).Name, parent);
        var group = root.AddComponent<CanvasGroup>();
        UiBuild.Image(UiBuild.Stretch("Dim", root.Transform), Rgba.Black.WithAlpha(0.6f));
        var size = new Vector2(520f, 560f);
        var content = UiBuild.Rect("Content", root.Transform, UiBuild.Center, Vector2.Zero, size);
        UiBuild.Image(UiBuild.Rect("Shadow", content.Transform, UiBuild.Center, new Vector2(0f, -10f), size), Palette.Shadow, 36f);
        UiBuild.Image(UiBuild.Stretch("Panel", content.Transform), Palette.Cream, 36f);
        var header = UiBuild.Rect("Header", content.Transform, UiBuild.Top, Vector2.Zero, new Vector2(size.X, 88f), UiBuild.Top);
        UiBuild.Image(header, Palette.Night, 36f);
        UiBuild.Image(UiBuild.Rect("HeaderBase", header.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(size.X, 36f), UiBuild.Bottom), Palette.Night);
        UiBuild.Text(UiBuild.Stretch("Title", header.Transform), title, 38, Palette.Gold).RaycastTarget = false;

        var previewBack = UiBuild.Rect("PreviewBack", content.Transform, UiBuild.Center, new Vector2(0f, 80f), new Vector2(300f, 220f));
        UiBuild.Image(previewBack, Palette.Sky, 24f).RaycastTarget = false;
        WorldUIObjectsBuilder.View(UiBuild.Stretch("Preview", previewBack.Transform), handler);

        var descriptionGo = UiBuild.Rect("Description", content.Transform, UiBuild.Center, new Vector2(0f, -70f), new Vector2(440f, 60f));
        // The text starts empty and its reference goes to the popup component, as does the ticket
        // button's empty caption through tmpText.
        var description = UiBuild.Text(descriptionGo, "", 44, Palette.Ink);
        description.RaycastTarget = false;

        var ticket = Button<CostButton>(content.Transform, "TicketButton", new Vector2(-120f, -190f), new Vector2(200f, 84f), Palette.Gold, "", Palette.Ink, out var ticketText);
        ticket.tmpText = ticketText;
        var ad = Button<SmartButton>(content.Transform, "AdButton", new Vector2(120f, -190f), new Vector2(200f, 84f), AdBlue, "<sprite name=Rewarded> FREE", Palette.Cream, out _);
        // The gate gets a canvas group of its own on the button, apart from the popup's group, so
        // hiding the ad offer leaves the rest of the popup as it is. The button's object stays
        // active while hidden, which lets the gate keep checking and bring it back when an ad is
        // ready.
        ad.GameObject.AddComponent(new Rewards.RewardedAdGate { group = ad.GameObject.AddComponent<CanvasGroup>() });
        // At (224, 236) the button is centred in the header's height, which runs from y 192 to
        // 280, and its right edge stays 6 inside the panel.
        var close = Button<SmartButton>(content.Transform, "CloseButton", new Vector2(size.X / 2f - 36f, size.Y / 2f - 44f), new Vector2(60f), Rgba.FromHex("#E8505B"),
            "<sprite name=close>", Palette.Cream, out _);

        return root.AddComponent(new T
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.3f,
            description = description,
            ticketButton = ticket,
            adButton = ad,
            closeButton = close,
        });
    }

    /// <summary>
    /// Builds the object, its background and caption, then the UIButton, and at the end the T that
    /// refers to them. The caller gets the caption back through the out parameter.
    /// </summary>
    private static T Button<T>(Transform parent, string name, Vector2 position, Vector2 size, Rgba color, string caption, Rgba textColor, out UIText text)
        where T : SmartButton, new()
    {
        var go = UiBuild.Rect(name, parent, UiBuild.Center, position, size);
        // Half the shorter side as corner radius gives fully rounded ends: 42 for a 200 by 84
        // button, and 30 for the 60 by 60 close button, which becomes a circle.
        var background = UiBuild.Image(go, color, MathF.Min(size.X, size.Y) / 2f);
        text = UiBuild.Text(UiBuild.Stretch("Text", go.Transform), caption, 34, textColor);
        text.RaycastTarget = false;
        var button = go.AddComponent(new UIButton());
        go.AddComponent(new ButtonAnimator());
        return go.AddComponent(new T
        {
            button = button,
            buttonBg = background,
            clickAbleSprite = new UISprite(color),
            nonClickAbleSprite = new UISprite(color.Scale(0.6f)),
        });
    }

    /// <summary>
    /// Builds a model under the handler, leaves it inactive and registers it under its type. Each
    /// type is added once by Build; this method does not check for duplicates.
    /// </summary>
    private static void AddPreview(WorldUIObjectsHandler handler, WorldUIObjectType type, Action<Transform> model)
    {
        var go = new GameObject($"{type}Preview", handler.Transform) { Layer = Layers.WorldUI };
        // The models stand on their origin: lowered, they sit in the middle of the picture.
        go.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
        model(go.Transform);
        go.AddComponent(new PreviewTurner());
        // The layer is set after the model is built, because the model methods create child
        // objects without setting one and SetLayer reaches only the children that exist by then.
        SetLayer(go);
        go.SetActive(false);
        handler.worldUIObjectMatcher.Add(new WorldUIObjectMatcher
        {
            worldUIObjectType = type,
            worldUIObjectContainer = new WorldUIObjectContainer { go = go },
        });
    }

    private static void SetLayer(GameObject go)
    {
        go.Layer = Layers.WorldUI;
        foreach (var child in go.Transform.Children) SetLayer(child.GameObject);
    }

    // ---- models, shared by the previews and the pickups ---------------------------------------------

    public static void MoneyBagModel(Transform parent)
    {
        var go = new GameObject("Bag", parent);
        ShapeRenderer.Add(go, ShapeKind.Sphere, MoneyGreen, new Vector3(1.1f, 1f, 1.1f), new Vector3(0f, 0.5f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cylinder, MoneyGreen.Scale(0.8f), new Vector3(0.45f, 0.3f, 0.45f), new Vector3(0f, 1.1f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cylinder, Palette.Gold, new Vector3(0.55f, 0.08f, 0.55f), new Vector3(0f, 0.98f, 0f));
        // The bag's body has a radius of 0.55 in z, so this strip at z -0.55 sits on its front.
        // The models face negative z.
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Cream, new Vector3(0.1f, 0.45f, 0.1f), new Vector3(0f, 0.55f, -0.55f));
    }

    public static void GoldCaseModel(Transform parent) => GoldCaseModel(parent, CaseGold);

    public static void GoldCaseModel(Transform parent, Rgba color)
    {
        var go = new GameObject("Case", parent);
        ShapeRenderer.Add(go, ShapeKind.Cube, color, new Vector3(1.4f, 0.9f, 0.45f), new Vector3(0f, 0.45f, 0f));
        // The band is 0.02 larger than the case in width and depth, so it stands out by 0.01 on
        // each side instead of sharing a face with it, which would flicker.
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Ink, new Vector3(1.42f, 0.08f, 0.47f), new Vector3(0f, 0.62f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Ink, new Vector3(0.5f, 0.12f, 0.12f), new Vector3(0f, 0.98f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Cream, new Vector3(0.16f, 0.16f, 0.05f), new Vector3(0f, 0.5f, -0.24f));
    }

    public static void MagnetModel(Transform parent)
    {
        var go = new GameObject("Magnet", parent);
        ShapeRenderer.Add(go, ShapeKind.Cube, MagnetRed, new Vector3(1.2f, 0.3f, 0.3f), new Vector3(0f, 1.1f, 0f));
        // The step of 2 skips 0, giving sides -1 and 1 and legs at x -0.45 and 0.45. Each leg is
        // 0.3 wide, so its outer face is at 0.6, flush with the end of the 1.2 wide bar.
        for (int side = -1; side <= 1; side += 2)
        {
            ShapeRenderer.Add(go, ShapeKind.Cube, MagnetRed, new Vector3(0.3f, 0.8f, 0.3f), new Vector3(side * 0.45f, 0.6f, 0f));
            ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Steel, new Vector3(0.3f, 0.25f, 0.3f), new Vector3(side * 0.45f, 0.1f, 0f));
        }
    }
}

/// <summary>Turns a preview slowly in real time, so it shows its sides while the game is paused.</summary>
public sealed class PreviewTurner : Component
{
    /// <summary>
    /// At 40 degrees per second a full turn takes 9 seconds.
    /// </summary>
    public float degreesPerSecond = 40f;

    protected override void Tick()
    {
        var e = Angles.ToEuler(Transform.LocalRotation);
        // Only Y changes, so a tilt in X or Z is kept. The unscaled time makes the step
        // independent of the game's time scale: a frame of 0.02 seconds adds 0.8 degrees.
        Transform.LocalRotation = Angles.Euler(e with { Y = e.Y + degreesPerSecond * World.Clock.UnscaledDeltaTime });
    }
}

/// <summary>A bank's spots for rewarded pickups and its three pickup sources.</summary>
public static class BankRewardedBuilder
{
    /// <summary>
    /// The zones' reach and the size of their drawn discs both come from this value, so what the
    /// player sees matches the radius given to PickupZone. The rim is 1.6 across and the inner disc
    /// 1.44.
    /// </summary>
    public const float ZoneRadius = 0.8f;

    /// <summary>
    /// Where a bank's pickups may land and where its investor stops: open floor between the rows of machines,
    /// clear of every building, pad, zone and queue place, whatever has been bought.
    /// </summary>
    public static (Vector3[] Spots, Vector3 Investor) SpotsOf(BankType bank) => bank switch
    {
        BankType.Bank2 => ([new(-5.5f, 0f, 1f), new(6f, 0f, 2f), new(-5.5f, 0f, 8.5f), new(-3f, 0f, -3.6f)], new(2.4f, 0f, -6.2f)),
        BankType.Bank3 => ([new(-6f, 0f, 1.5f), new(7f, 0f, 2.5f), new(-6f, 0f, 9.5f), new(-3.5f, 0f, -3.6f)], new(2.4f, 0f, -6.2f)),
        _ => ([new(-5.6f, 0f, 3.2f), new(4.5f, 0f, 3.5f), new(-3.5f, 0f, 6f), new(-2.5f, 0f, -3.6f)], new(2.4f, 0f, -6.2f)),
    };

    /// <summary>
    /// Creates one root holding the bank's landing points, the vault point, the tutorial, and the
    /// handlers for the investor, money bag, gold case and magnet. Banks other than Bank2 and Bank3
    /// get the default spots from SpotsOf.
    /// </summary>
    public static void Build(BankType bank, BankLayout layout)
    {
        var root = new GameObject("RewardedPickups");
        var points = new GameObject("WorldAvailablePoints", root.Transform).AddComponent(new WorldAvailablePointsHandler());
        var (spots, investor) = SpotsOf(bank);
        foreach (var spot in spots)
        {
            var p = new GameObject("Point", root.Transform);
            p.Transform.Position = spot;
            points.availablePoints.Add(p.Transform);
        }
        // The layout must contain a room named exactly "Vault"; First throws when there is none.
        var vault = layout.Rooms.First(r => r.Name == "Vault").Area;
        var vaultPoint = new GameObject("VaultPoint", root.Transform);
        // The vault's far corner: its door side holds the cart's spot.
        vaultPoint.Transform.Position = new Vector3(vault.MaxX - 1.5f, 0f, vault.MaxZ - 1.5f);
        points.vaultPosition = vaultPoint.Transform;
        var magnetAtVault = new GameObject("MagnetVault", vaultPoint.Transform);
        magnetAtVault.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        RewardedPopupsBuilder.MagnetModel(magnetAtVault.Transform);
        root.AddComponent(new MagnetVault { container = magnetAtVault.Transform });
        // The points cannot be handed over directly, as the bank manager may not exist yet while
        // the bank is being built, so a component does it on its first frame.
        root.AddComponent(new PointsBinder { points = points });

        root.AddComponent<TimeBasedOfferTutorial>();
        var movePos = new GameObject("InvestorSpot", root.Transform);
        movePos.Transform.Position = investor;
        // The handler is given the Investor method, not a finished investor, so nothing is built
        // until the handler calls it with a parent. The pickup handlers below work the same way.
        new GameObject("MoneyInvestorHandler", root.Transform).AddComponent(new MoneyInvestorHandler
        {
            investorTemplate = Investor,
            movePos = movePos.Transform,
        });
        new GameObject("MoneyBagRewardedHandler", root.Transform).AddComponent(new MoneyBagRewardedHandler
        {
            rewardedWorldObjectTemplate = MoneyBag,
        });
        new GameObject("GoldCaseRewardedHandler", root.Transform).AddComponent(new GoldCaseRewardedHandler
        {
            rewardedWorldObjectTemplate = t => Pickup<GoldCaseRewardedWorldObject>(t, RewardedPopupsBuilder.GoldCaseModel),
        });
        new GameObject("MagnetRewardedHandler", root.Transform).AddComponent(new MagnetRewardedHandler
        {
            rewardedWorldObjectTemplate = t => Pickup<MagnetRewardedWorldObject>(t, RewardedPopupsBuilder.MagnetModel),
        });
    }

    /// <summary>The investor: a suited visitor with a dark case in hand and a ring in front for the case.</summary>
    public static MoneyInvestor Investor(Transform parent)
    {
        // The visitor's parts hang in two branches under one root: the hand, which holds the case,
        // and the floor spot one unit ahead, which holds the zone. The ring therefore moves with
        // the investor and lies where the case is put down.
        var go = new GameObject("MoneyInvestor", parent);
        var model = new GameObject("Model", go.Transform);
        model.AddComponent(new CharacterRig
        {
            SkinColor = Rgba.FromHex("#E0AC69"),
            ShirtColor = Palette.Night,
            TrouserColor = Palette.Ink,
            HairColor = Rgba.FromHex("#A0A0A0"),
        });
        var animator = model.AddComponent(new Animator { Controller = InvestorAnimator });
        var animatorController = model.AddComponent(new MoneyInvestorAnimatorController { animator = animator });
        var agent = go.AddComponent(new NavAgent { StoppingDistance = 0.05f, Speed = 2.5f });
        // The speed of 2.5 is given both to the agent and to the movement component; change the
        // two together.
        var movement = go.AddComponent(new MoneyInvestorMovement { agent = agent, moveSpeed = 2.5f });
        var hand = new GameObject("Hand", go.Transform);
        hand.Transform.LocalPosition = new Vector3(0.35f, 0.55f, 0.15f);
        var floor = new GameObject("FloorSpot", go.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var moneyCase = new GameObject("Case", hand.Transform);
        var caseShape = new GameObject("Shape", moneyCase.Transform);
        // The scale is on the inner Shape, so the Case object that carries the animator keeps a
        // scale of 1. The 1.4 wide model comes out 0.63 wide.
        caseShape.Transform.LocalScale = new Vector3(0.45f);
        RewardedPopupsBuilder.GoldCaseModel(caseShape.Transform, Palette.Night);
        // The Animator is created inside the initializer, so it is already on the case when the
        // component that refers to it is added.
        var caseAnimator = moneyCase.AddComponent(new MoneyInvestorCaseAnimatorController
        {
            animator = moneyCase.AddComponent(new Animator { Controller = CaseAnimator }),
            floorSpot = floor.Transform,
        });
        var caseHolder = moneyCase.AddComponent(new MoneyInvestorCase { handTransform = hand.Transform, moneyInvestorCaseAnimatorController = caseAnimator });

        var zoneGo = new GameObject("Zone", floor.Transform) { Layer = Layers.Zone };
        var fill = new GameObject("Fill", zoneGo.Transform);
        // Three discs lie on one another with thicknesses of 0.03, 0.04 and 0.05, each raised by
        // half its own. Their undersides rest on the floor and their tops sit at different
        // heights, so the inner disc shows over the rim and the fill over both.
        ShapeRenderer.Add(zoneGo, Engine.ShapeKind.Cylinder, OverLappedZone.RimColor, new Vector3(2f * ZoneRadius, 0.03f, 2f * ZoneRadius), new Vector3(0f, 0.015f, 0f));
        ShapeRenderer.Add(zoneGo, Engine.ShapeKind.Cylinder, OverLappedZone.InsideColor, new Vector3(1.8f * ZoneRadius, 0.04f, 1.8f * ZoneRadius), new Vector3(0f, 0.02f, 0f));
        ShapeRenderer.Add(fill, Engine.ShapeKind.Cylinder, FillingZone.FillColor, new Vector3(1.8f * ZoneRadius, 0.05f, 1.8f * ZoneRadius), new Vector3(0f, 0.025f, 0f));
        var zone = zoneGo.AddComponent(new PickupZone { zoneRadius = ZoneRadius, zoneCompleteDuration = 1f, visual = zoneGo.Transform, fillImage = fill.Transform });
        var zoneHandler = zoneGo.AddComponent(new MoneyInvestorZoneHandler { zone = zone, title = Title(go.Transform, "INVESTOR", 2.4f) });
        return go.AddComponent(new MoneyInvestor
        {
            characterMovement = movement,
            characterAnimatorController = animatorController,
            moneyCase = caseHolder,
            moneyInvestorZoneHandler = zoneHandler,
        });
    }

    /// <summary>The investor's body: standing, walking while "IsMoving", and the throw of its case.</summary>
    public static readonly AnimatorController InvestorAnimator = CreateInvestorAnimator();

    /// <summary>
    /// The throw clip lasts CaseSeconds, the same as the case's own thrown and lifted clips, so the
    /// body and the case stay in step when that constant changes.
    /// </summary>
    private static AnimatorController CreateInvestorAnimator()
    {
        var c = new AnimatorController("MoneyInvestor")
            .AddBool(MoneyInvestorAnimatorController.IsMovingBool).AddTrigger(MoneyInvestorAnimatorController.ThrowTrigger);
        var body = c.AddLayer("Base");
        var idle = body.AddState("Idle", new AnimationClip("Idle", 3.4f));
        var walk = body.AddState("Walk", new AnimationClip("Walk", 1f));
        var throwing = body.AddState("Throw", new AnimationClip("InvestorThrow", MoneyInvestorHandler.CaseSeconds, loop: false));
        body.AddTransition(idle, walk, 0.15f).WhenTrue(MoneyInvestorAnimatorController.IsMovingBool);
        body.AddTransition(walk, idle, 0.15f).WhenFalse(MoneyInvestorAnimatorController.IsMovingBool);
        // A throw can start only from Idle, since Walk has no transition to it. An investor that
        // is still walking has to come to a stand first.
        body.AddTransition(idle, throwing, 0.05f).WhenTrue(MoneyInvestorAnimatorController.ThrowTrigger);
        body.AddTransition(throwing, idle, 0.1f).AfterExitTime(1f);
        return c;
    }

    /// <summary>The investor's case: held, thrown, on the floor (where its landing is reported), lifted back.</summary>
    public static readonly AnimatorController CaseAnimator = CreateCaseAnimator(new CaseStateBehaviour());

    /// <param name="landing">Put on the state in which the case lies on the floor; none reports no landing.</param>
    public static AnimatorController CreateCaseAnimator(StateMachineBehaviour? landing)
    {
        // One bool drives the whole cycle. Setting it true takes the case from held through thrown
        // to the floor, and setting it false lifts it back to held. The thrown and lifted clips do
        // not loop and each take CaseSeconds.
        const string isInFloor = MoneyInvestorCaseAnimatorController.IsInFloorBool;
        var c = new AnimatorController("MoneyInvestorCase").AddBool(isInFloor);
        var layer = c.AddLayer("Base");
        var held = layer.AddState(MoneyInvestorCaseAnimatorController.HeldState, new AnimationClip("CaseHeld", 1f));
        var thrown = layer.AddState(MoneyInvestorCaseAnimatorController.ThrowState, new AnimationClip("CaseThrown", MoneyInvestorHandler.CaseSeconds, loop: false));
        var inFloor = layer.AddState(MoneyInvestorCaseAnimatorController.InFloorState, new AnimationClip("CaseInFloor", 1f));
        var lifted = layer.AddState(MoneyInvestorCaseAnimatorController.LiftState, new AnimationClip("CaseLifted", MoneyInvestorHandler.CaseSeconds, loop: false));
        // The behaviour sits on the floor state and not on the throw, so a case called back in
        // mid-air never reaches it. CaseAnimator holds a single instance of it, shared by the
        // cases that use that controller.
        if (landing is not null) inFloor.AddBehaviour(landing);
        layer.AddTransition(held, thrown, 0f).WhenTrue(isInFloor);
        // Caught back in the air, it never lands.
        layer.AddTransition(thrown, lifted, 0f).WhenFalse(isInFloor);
        layer.AddTransition(thrown, inFloor, 0f).AfterExitTime(1f);
        layer.AddTransition(inFloor, lifted, 0f).WhenFalse(isInFloor);
        // Lifting always runs to its end. If the bool turns true again meanwhile, the case first
        // returns to held and is thrown from there, because lifted has no direct way to thrown.
        layer.AddTransition(lifted, held, 0f).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// A reward without a caption of its own falls back to its enum name in capitals, so a new type
    /// still gets a title.
    /// </summary>
    private static string TitleOf(RewardedType type) => type switch
    {
        RewardedType.MoneyBag => "MONEY BAG",
        RewardedType.GoldCase => "GOLD CASE",
        RewardedType.Magnet => "MAGNET",
        _ => type.ToString().ToUpperInvariant(),
    };

    /// <summary>The camera-facing bubble over an offer, shown while the offer is out.</summary>
    private static GameObject Title(Transform parent, string text, float height)
    {
        // The label starts hidden, and the caller keeps the returned object to switch it on. The
        // height is an offset above the parent: 2.4 for the investor and 1.9 for pickups.
        var go = new GameObject("Title", parent);
        go.AddComponent(new WorldLabel { Text = text, FontSize = 16, Color = Palette.Gold, Background = Palette.Night.WithAlpha(0.8f), Offset = new Vector3(0f, height, 0f) });
        go.SetActive(false);
        return go;
    }

    /// <summary>The bag's drop onto its spot, as long as its bounces take.</summary>
    public static readonly AnimatorController MoneyBagAnimator = CreateMoneyBagAnimator();

    /// <summary>
    /// The controller has one state and no transitions or parameters. The clip's name comes from
    /// the world object's DropClip constant, so the two cannot drift apart.
    /// </summary>
    private static AnimatorController CreateMoneyBagAnimator()
    {
        var c = new AnimatorController("MoneyBag");
        c.AddLayer("Base").AddState("Drop", new AnimationClip(MoneyBagRewardedWorldObject.DropClip, 0.9f));
        return c;
    }

    /// <summary>The money bag: it drops in and bounces, then sparkles gold while it floats.</summary>
    public static RewardedWorldObject MoneyBag(Transform parent)
    {
        var bag = Pickup<MoneyBagRewardedWorldObject>(parent, RewardedPopupsBuilder.MoneyBagModel);
        // The animator sits on Model, while the floating motion has the Floating child to itself,
        // so the drop and the float do not write to the same transform.
        bag.animator = bag.model.GameObject.AddComponent(new Animator { Controller = MoneyBagAnimator });
        var sparkles = new GameObject("Sparkles", bag.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        // At 14 particles a second living 0.9 seconds, about 13 are alive at once, well under the
        // cap of 24. Raising the rate or lifetime beyond that cap would cut the emission short.
        // Each one rises about 0.75 while it slows, shrinks and fades out.
        bag.particleSystem1 = sparkles.AddComponent(new ParticleSystem
        {
            MaxParticles = 24,
            EmissionRate = 14f,
            Lifetime = 0.9f,
            DiscRadius = 0.55f,
            StartVelocity = new Vector3(0f, 1.1f, 0f),
            Acceleration = new Vector3(0f, -0.6f, 0f),
            StartSize = 0.12f,
            EndSize = 0.02f,
            StartColor = Palette.Gold,
            EndColor = Palette.Cream.WithAlpha(0f),
        });
        return bag;
    }

    /// <summary>A pickup: its model over a filling ring, with a title over it.</summary>
    public static T Pickup<T>(Transform parent, Action<Transform> model) where T : RewardedWorldObject, new()
    {
        // The component is made before its object because its RewardedType supplies the object's
        // name and the title. It is attached only at the end, so its zone, model and title are
        // already set when it joins the object.
        var pickup = new T();
        var type = pickup.RewardedType;
        var go = new GameObject($"{type}Pickup", parent);
        // Model, Floating and Shape are nested so that each carries its own change: Model takes
        // the bag's drop, Floating is the part the pickup animates, and Shape holds the fixed
        // scale of 0.7.
        var modelGo = new GameObject("Model", go.Transform);
        var floating = new GameObject("Floating", modelGo.Transform);
        var shape = new GameObject("Shape", floating.Transform);
        shape.Transform.LocalScale = new Vector3(0.7f);
        model(shape.Transform);

        var zoneGo = new GameObject("Zone", go.Transform) { Layer = Layers.Zone };
        var fill = new GameObject("Fill", zoneGo.Transform);
        ShapeRenderer.Add(zoneGo, Engine.ShapeKind.Cylinder, OverLappedZone.RimColor, new Vector3(2f * ZoneRadius, 0.03f, 2f * ZoneRadius), new Vector3(0f, 0.015f, 0f));
        ShapeRenderer.Add(zoneGo, Engine.ShapeKind.Cylinder, OverLappedZone.InsideColor, new Vector3(1.8f * ZoneRadius, 0.04f, 1.8f * ZoneRadius), new Vector3(0f, 0.02f, 0f));
        ShapeRenderer.Add(fill, Engine.ShapeKind.Cylinder, FillingZone.FillColor, new Vector3(1.8f * ZoneRadius, 0.05f, 1.8f * ZoneRadius), new Vector3(0f, 0.025f, 0f));
        var zone = zoneGo.AddComponent(new PickupZone { zoneRadius = ZoneRadius, zoneCompleteDuration = 1f, visual = zoneGo.Transform, fillImage = fill.Transform });

        pickup.zone = zone;
        pickup.model = modelGo.Transform;
        pickup.transformAnimatingObject = floating.Transform;
        pickup.title = Title(go.Transform, TitleOf(type), 1.9f);
        return go.AddComponent(pickup);
    }
}

/// <summary>Hands the bank's pickup spots to its bank manager once the manager is there.</summary>
public sealed class PointsBinder : Component
{
    public WorldAvailablePointsHandler points = null!;

    protected override void OnFirstFrame()
    {
        // When there is no bank manager on the first frame, nothing is assigned and the binder
        // does not try again.
        if (BankManager.Instance is { } m) m.worldAvailablePointsHandler = points;
    }
}
