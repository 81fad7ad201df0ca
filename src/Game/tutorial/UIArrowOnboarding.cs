using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Tutorial;

/// <summary>
/// The tutorials' guide arrow, drawn on a canvas of its own. Over a target on screen it points down at it,
/// its tip on the target (on a screen element's top edge), never as far above it as the next row of a list; a
/// row of a list, which has another row right above it, and a button low on a card are pointed at from their
/// left instead, so that the arrow covers neither;
/// for a world target off screen it stands at the window's edge on the way from the player to the target,
/// pointing there; while the player is inside the target's zone it hides. It bobs while shown.
/// </summary>
public class UIArrowOnboarding : Component
{
    public const float ArrowOffset = 150f;
    public const float DistanceToHide = 1f;
    public const float TopOffset = 400f;
    public const float BottomOffset = 225f;
    // The margins were chosen for a tall phone screen; they shrink with the window's height.
    public const float MarginReferenceHeight = 1920f;
    public const float OnScreenScale = 0.8f;
    public const float OffScreenScale = 0.7f;
    /// <summary>Screen pixels (at the reference height) between a screen element's top edge and the arrow's tip.</summary>
    public const float TipGap = 6f;
    /// <summary>Canvas units kept between an arrow at the window's edge and the edge.</summary>
    public const float EdgeMargin = 80f;
    /// <summary>The top band of the window, where the currency bars are, also stays clear.</summary>
    public const float TopEdgeMargin = 150f;
    public const float PlacementSeconds = 0.5f;
    public const float ScaleSeconds = 0.35f;
    public const float BobMoveSeconds = 0.5f;
    public const float BobSquashSeconds = 0.1f;
    public const float BobResetSeconds = 0.25f;

    /// <summary>The pivot: at the player (the screen centre for a screen target), turned toward the target.</summary>
    public UIRect playerFollower = null!;
    /// <summary>Placed at the target's screen point.</summary>
    public UIRect targetFollower = null!;
    /// <summary>The visible arrow, child of whichever follower its placement uses.</summary>
    public UIRect mainFollower = null!;
    /// <summary>The bobbing part of the arrow.</summary>
    public UIRect animatingObject = null!;
    /// <summary>Scaled between 0 and 1 to show and hide the whole arrow.</summary>
    public Transform scaleObject = null!;
    public Canvas canvas = null!;
    public UIImage? handImage;
    /// <summary>The dots that draw the arrow, in its own frame pointing up; laid out along its heading.</summary>
    public UIRect[] shape = [];
    public Vector2[] shapePoints = [];

    private Routine? _distanceCheckCor;
    private bool? _isOffScreened;
    // Whether the arrow hangs from the player's pivot (off screen, or a target approached from the player's side).
    private bool? _isUnderPlayer;
    private bool _fromPlayerSide;
    private bool _isDistanceControlling;
    private bool _isScaleObjectOpened;
    private bool _isTargetUI;
    private float _arrowYOffset;
    private bool _isOpened;
    private bool _isCompletelyClosed = true;
    private Transform? _target;
    private bool _isDistanceControlLocked;
    private bool _isUsingCameraSystemToUpdate;
    private bool _placedThisFrame;
    private CircleZone? _targetZone;
    private bool _fromSide;
    // The card a button pointed at from the side lies on: the arrow stops at the card's edge, not on it.
    private UIRect? _sideCard;

    // The arrow's pose in its parent's frame, and the running placement and scale animations.
    private Vector2 _mainPos;
    private float _mainAngle;
    private float _mainScale = OnScreenScale;
    private float _pivotAngle;
    private Vector2 _fromPos, _toPos;
    private float _fromAngle, _toAngle, _fromScale, _toScale;
    private float _placementTime = -1f;
    private float _scaleFrom, _scaleTo, _scaleTime = -1f;
    private bool _bobbing;
    private float _bobTime;
    private float _bobY, _bobResetY;
    private float _bobSy = 1f, _bobResetSy = 1f;
    private float _shapeAngle = float.NaN;

    public bool IsOpened => _isOpened;
    /// <summary>The logical state, as the feature tutorials ask it; a distance hide leaves it true.</summary>
    public bool IsShown => _isOpened;
    public Transform? Target => _target;
    public bool IsTargetUI => _isTargetUI;
    /// <summary>The placement last applied: null after closing.</summary>
    public bool? IsOffScreened => _isOffScreened;
    public bool IsDistanceControlling => _isDistanceControlling;
    /// <summary>The screen point the arrow aims at (pixels, origin bottom left), as last placed.</summary>
    public Vector3 TargetScreenPoint { get; private set; }
    /// <summary>Where the arrow's heading points, in degrees counter-clockwise from up.</summary>
    public float Heading => (mainFollower.Transform.Parent == playerFollower.Transform ? _pivotAngle : 0f) + _mainAngle;

    public bool IsCompletelyClosed() => !mainFollower.GameObject.ActiveSelf;

    protected override void OnCreate()
    {
        mainFollower.GameObject.SetActive(false);
        scaleObject.LocalScale = Vector3.Zero;
    }

    protected override void OnActivate()
    {
        _isUsingCameraSystemToUpdate = CameraManager.IsBrainEnabled;
        SubscribeWhileActive(CameraManager.BrainEnableSet, OnBrainEnableSet);
        SubscribeWhileActive(CameraManager.CameraUpdate, OnCameraUpdate);
        SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSetHandler);
    }

    private void OnBrainEnableSet(bool enabled) => _isUsingCameraSystemToUpdate = enabled;

    private void OnSceneSetHandler(SceneType scene, bool isSet) => OnSceneSet(scene, isSet);

    protected virtual void OnSceneSet(SceneType scene, bool isSet)
    {
        if (scene == SceneType.MapSelection && handImage is { } hand) hand.GameObject.SetActive(!isSet);
    }

    protected virtual void SetTargetFollowerPos(Vector3 screenPosition) =>
        targetFollower.AnchoredPosition = ToCanvas(new Vector2(screenPosition.X, screenPosition.Y));

    protected virtual void SetMainFollowerPos(Vector3 localPosition) => _mainPos = new Vector2(localPosition.X, localPosition.Y);

    protected virtual int GetCanvasSortingOrder(Transform target)
    {
        if (target.GameObject.GetComponent<UIRect>() is null) return 0;
        return target.GameObject.GetComponentInParent<Canvas>() is { } c ? c.SortOrder + 2 : 0;
    }

    // ---- public operations -------------------------------------------------------------------------

    /// <summary>On: opens on <paramref name="target"/> unless already open or the target is gone. Off: closes.</summary>
    public void SetArrow(bool state, Transform? target, float yOffset)
    {
        if (!state)
        {
            Close();
            return;
        }
        if (_isOpened || target is null || !target.GameObject.Exists()) return;
        SetTargetInternal(target, yOffset);
        _isOpened = true;
        SetScaleObject(true);
    }

    /// <summary>Moves an open arrow to a new target at once; opens a closed one.</summary>
    public void SetTarget(Transform target, float yOffset)
    {
        if (!_isOpened)
        {
            SetArrow(true, target, yOffset);
            return;
        }
        if (!target.GameObject.Exists()) return;
        SetTargetInternal(target, yOffset);
    }

    /// <summary>Shows or hides with the scale animation, leaving the logical state alone.</summary>
    public void SetScaleObject(bool state)
    {
        if (state == _isScaleObjectOpened) return;
        _isScaleObjectOpened = state;
        _scaleFrom = scaleObject.LocalScale.X;
        _scaleTo = state ? 1f : 0f;
        _scaleTime = 0f;
        if (state)
        {
            _isCompletelyClosed = false;
            mainFollower.GameObject.SetActive(true);
            StartBob();
        }
    }

    public void LockDistanceControl(bool state) => _isDistanceControlLocked = state;

    // ---- placement ---------------------------------------------------------------------------------

    private void SetTargetInternal(Transform target, float yOffset)
    {
        _isTargetUI = target.GameObject.GetComponent<UIRect>() is not null;
        canvas.SortOrder = GetCanvasSortingOrder(target);
        _target = target;
        _targetZone = target.GameObject.GetComponent<CircleZone>();
        _sideCard = _isTargetUI ? CardAbove(target) : null;
        _fromSide = _isTargetUI && (IsInList(target) || _sideCard is not null);
        _fromPlayerSide = !_isTargetUI && target.GameObject.GetComponent<IPointedFromPlayerSide>() is not null;
        _arrowYOffset = yOffset;
        var point = ProjectTarget();
        TargetScreenPoint = point;
        SetTargetFollowerPos(point);
        bool off = !_isTargetUI && IsOffScreen(point, ScreenSize);
        Reparent(off || _fromPlayerSide);
        _placementTime = -1f;
        _mainPos = _toPos;
        _mainAngle = _toAngle;
        _mainScale = _toScale;
        Apply();
    }

    private void Reparent(bool underPlayer)
    {
        bool off = underPlayer;
        mainFollower.Transform.SetParent(off ? playerFollower.Transform : targetFollower.Transform, keepWorldPose: false);
        // On screen the arrow's tip, half its height from its middle, lands on the aimed point.
        _toPos = off ? new Vector2(0f, _edgeDistance) : _fromSide ? new Vector2(-TipOffset, 0f) : new Vector2(0f, TipOffset);
        _toAngle = off ? 0f : _fromSide ? -90f : 180f;
        _toScale = off ? OffScreenScale : OnScreenScale;
    }

    /// <summary>Points from the left: the target is a row, or lies in a row, of a vertical list.</summary>
    public bool IsFromSide => _fromSide;

    private static bool IsInList(Transform target)
    {
        for (var t = target.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<VerticalLayoutGroup>() is not null) return true;
        return false;
    }

    /// <summary>A card's content above the target would lie under an arrow coming from above: a button low on a card.</summary>
    private UIRect? CardAbove(Transform target)
    {
        if (target.GameObject.GetComponent<UIRect>() is not { } rect || rect.Canvas is not { } c) return null;
        var size = c.CanvasSize(ScreenSize);
        float top = rect.LocalRect(size).Max.Y;
        int levels = 0;
        for (var t = target.Parent; t is not null && levels < 3; t = t.Parent, levels++)
        {
            if (t.GameObject.GetComponent<UIImage>() is not { } image || image.Color.A < 0.05f || t.GameObject.GetComponent<UIRect>() is not { } card) continue;
            return card.LocalRect(size).Max.Y - top > CardContentAbove ? card : null;
        }
        return null;
    }

    /// <summary>Canvas units of a card above its button beyond which the button is pointed at from the side.</summary>
    public const float CardContentAbove = 24f;

    /// <summary>From the arrow's middle to its tip, as drawn on screen.</summary>
    public float TipOffset => 0.5f * mainFollower.SizeDelta.Y * OnScreenScale;

    // From the player's point to the window's edge, along the way to the target, in canvas units.
    private float _edgeDistance = ArrowOffset;

    /// <summary>
    /// How far from <paramref name="pivot"/> toward <paramref name="point"/> the arrow can stand and stay inside the
    /// window, clear of its edges (pixels in, canvas units out).
    /// </summary>
    public static float EdgeDistance(Vector3 pivot, Vector3 point, Vector2 screen, float scale)
    {
        var d = new Vector2(point.X - pivot.X, point.Y - pivot.Y);
        if (d.LengthSquared() < 1e-6f) return ArrowOffset;
        d = Vector2.Normalize(d);
        float m = EdgeMargin * scale, top = TopEdgeMargin * scale;
        float minX = m, maxX = MathF.Max(m, screen.X - m), minY = m, maxY = MathF.Max(m, screen.Y - top);
        float px = Math.Clamp(pivot.X, minX, maxX), py = Math.Clamp(pivot.Y, minY, maxY);
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (maxX - px) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (minX - px) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (maxY - py) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (minY - py) / d.Y);
        // Measured from the pivot itself, which may lie in a margin.
        var at = new Vector2(px, py) + d * MathF.Max(0f, t);
        return MathF.Max(ArrowOffset * scale, Vector2.Distance(at, new Vector2(pivot.X, pivot.Y))) / scale;
    }

    /// <summary>The off-screen test on a projected point (pixels, origin bottom left), margins scaled to the screen.</summary>
    public static bool IsOffScreen(Vector3 point, Vector2 screen)
    {
        float k = screen.Y / MarginReferenceHeight;
        return point.Y > screen.Y - TopOffset * k || point.X > screen.X || point.Y < BottomOffset * k || point.X < 0f;
    }

    /// <summary>
    /// A world point as the camera sees it, in pixels with the origin at the bottom left; a point behind the
    /// camera comes back with every component negated, so the arrow turns toward its mirror image.
    /// </summary>
    public static Vector3 Project(Camera camera, Vector3 world, Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(world, screen);
        var up = new Vector3(p.X, screen.Y - p.Y, p.Z);
        return up.Z < 0f ? -up : up;
    }

    private Vector3 ProjectTarget()
    {
        var target = _target!;
        if (_isTargetUI)
        {
            var rect = target.GameObject.GetComponent<UIRect>()!;
            var screen = ScreenSize;
            var c = rect.Canvas;
            float k = c?.ScaleFactor(screen) ?? 1f;
            var (min, max) = rect.CanvasRect(c?.CanvasSize(screen) ?? screen);
            var centre = (min + max) * 0.5f * k;
            if (_fromSide)
            {
                float left = min.X;
                if (_sideCard is not null && _sideCard.GameObject.ActiveInHierarchy) left = MathF.Min(left, _sideCard.CanvasRect(c?.CanvasSize(screen) ?? screen).Min.X);
                return new Vector3(left * k - TipGap * k, centre.Y, 0f);
            }
            // Never higher than just over the element's top edge: a list's next row up is not pointed at.
            float top = (max.Y - min.Y) * 0.5f * k + TipGap * k;
            return new Vector3(centre.X, centre.Y + MathF.Min(_arrowYOffset, top), 0f);
        }
        return CameraManager.MainCamera is { } cam ? Project(cam, target.Position + new Vector3(0f, _arrowYOffset, 0f), ScreenSize) : Vector3.Zero;
    }

    private Vector2 ScreenSize => World.Input.ScreenSize;

    protected Vector2 ToCanvas(Vector2 pixels)
    {
        float k = canvas.ScaleFactor(ScreenSize);
        return pixels / k;
    }

    private void OnCameraUpdate()
    {
        if (_isUsingCameraSystemToUpdate) Place();
    }

    protected override void LateTick()
    {
        float dt = World.Clock.DeltaTime;
        if (!_isUsingCameraSystemToUpdate || !_placedThisFrame) Place();
        _placedThisFrame = false;
        Animate(dt);
    }

    private void Place()
    {
        if (_isCompletelyClosed) return;
        _placedThisFrame = true;
        if (_target is null || !_target.GameObject.Exists())
        {
            SetArrow(false, null, 0f);
            return;
        }
        var player = GlobalObjectManager.Player?.Transform;
        if (!_isDistanceControlling && player is not null && !_isTargetUI && IsAtTarget(player.Position))
        {
            StopRoutine(_distanceCheckCor);
            _distanceCheckCor = StartRoutine(DistanceCheck());
        }
        var point = ProjectTarget();
        TargetScreenPoint = point;
        SetTargetFollowerPos(point);
        var screen = ScreenSize;
        Vector3 pivot = _isTargetUI || player is null || CameraManager.MainCamera is not { } cam
            ? new Vector3(screen.X / 2f, screen.Y / 2f, 0f)
            : Project(cam, player.Position + Vector3.UnitY, screen);
        _pivotAngle = MathF.Atan2(point.Y - pivot.Y, point.X - pivot.X) * Angles.Rad2Deg - 90f;
        playerFollower.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _pivotAngle * Angles.Deg2Rad);
        playerFollower.AnchoredPosition = ToCanvas(new Vector2(pivot.X, pivot.Y));
        bool off = !_isTargetUI && IsOffScreen(point, screen);
        float k = canvas.ScaleFactor(screen);
        // Off screen it stands at the edge; a target among others like it is come at from the player's side, the
        // tip just short of it, so the arrow covers none of those behind it.
        _edgeDistance = off || !_fromPlayerSide ? EdgeDistance(pivot, point, screen, k) : NearDistance(pivot, point, k);
        bool underPlayer = off || _fromPlayerSide;
        // Hanging from the player, the arrow follows the way round as the player walks.
        if (_isUnderPlayer == true && underPlayer)
        {
            _toPos = new Vector2(0f, _edgeDistance);
            if (_placementTime < 0f) _mainPos = _toPos;
        }
        if (_isDistanceControlling) return;
        _isOffScreened = off;
        if (_isUnderPlayer == underPlayer) return;
        _isUnderPlayer = underPlayer;
        off = underPlayer;
        // Keep the arrow where it stands on screen, in the new parent's frame, then glide to the new pose.
        var wasUnderPlayer = mainFollower.Transform.Parent == playerFollower.Transform;
        var canvasPos = ParentOrigin(wasUnderPlayer) + (wasUnderPlayer ? Rotate(_mainPos, _pivotAngle) : _mainPos);
        float heading = (wasUnderPlayer ? _pivotAngle : 0f) + _mainAngle;
        Reparent(off);
        _fromPos = canvasPos - ParentOrigin(off);
        if (off) _fromPos = Rotate(_fromPos, -_pivotAngle);
        _fromAngle = heading - (off ? _pivotAngle : 0f);
        _fromScale = _mainScale;
        _placementTime = 0f;
    }

    /// <summary>Canvas units between a target approached from the player's side and the arrow's tip.</summary>
    public const float NearGap = 30f;

    /// <summary>How far from the pivot the arrow's middle stands so that its tip stops short of the target.</summary>
    private float NearDistance(Vector3 pivot, Vector3 point, float k)
    {
        float d = new Vector2(point.X - pivot.X, point.Y - pivot.Y).Length() / k;
        return MathF.Max(0f, d - NearGap - 0.5f * mainFollower.SizeDelta.Y * OffScreenScale);
    }

    /// <summary>The arrow comes at the current target from the player's side.</summary>
    public bool IsFromPlayerSide => _fromPlayerSide;

    private Vector2 ParentOrigin(bool underPlayer) => underPlayer ? playerFollower.AnchoredPosition : targetFollower.AnchoredPosition;

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * Angles.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private void Animate(float dt)
    {
        if (_placementTime >= 0f)
        {
            _placementTime += dt;
            float t = Math.Clamp(_placementTime / PlacementSeconds, 0f, 1f);
            _mainPos = Vector2.Lerp(_fromPos, _toPos, t);
            _mainAngle = _fromAngle + ShortestDelta(_fromAngle, _toAngle) * t;
            _mainScale = _fromScale + (_toScale - _fromScale) * t;
            if (t >= 1f) _placementTime = -1f;
        }
        if (_scaleTime >= 0f)
        {
            _scaleTime += dt;
            float t = Math.Clamp(_scaleTime / ScaleSeconds, 0f, 1f);
            float e = Easing.Evaluate(_scaleTo > _scaleFrom ? Ease.OutBack : Ease.InBack, t);
            scaleObject.LocalScale = new Vector3(_scaleFrom + (_scaleTo - _scaleFrom) * e);
            if (t >= 1f)
            {
                _scaleTime = -1f;
                if (_scaleTo == 0f)
                {
                    _isCompletelyClosed = true;
                    _bobbing = false;
                    mainFollower.GameObject.SetActive(false);
                }
            }
        }
        if (_bobbing) Bob(dt);
        if (!_isCompletelyClosed) Apply();
    }

    // A bob restarted mid-swing first eases back to rest, so the arrow does not jump.
    private void StartBob()
    {
        _bobbing = true;
        _bobTime = 0f;
        _bobResetY = _bobY;
        _bobResetSy = _bobSy;
    }

    private void Bob(float dt)
    {
        _bobTime += dt;
        const float cycle = 2f * BobMoveSeconds + 2f * BobSquashSeconds;
        float depth = animatingObject.SizeDelta.Y / 3.5f;
        float y = 0f, sy = 1f;
        float t = (_bobTime - BobResetSeconds) % cycle;
        if (_bobTime < BobResetSeconds)
        {
            float k = _bobTime / BobResetSeconds;
            y = _bobResetY * (1f - k);
            sy = _bobResetSy + (1f - _bobResetSy) * k;
        }
        else if (t < BobMoveSeconds) y = -depth * Easing.Evaluate(Ease.OutSine, t / BobMoveSeconds);
        else if (t < 2f * BobMoveSeconds) y = -depth * (1f - Easing.Evaluate(Ease.InSine, (t - BobMoveSeconds) / BobMoveSeconds));
        else if (t < 2f * BobMoveSeconds + BobSquashSeconds) sy = 1f - 0.15f * Easing.Evaluate(Ease.OutSine, (t - 2f * BobMoveSeconds) / BobSquashSeconds);
        else sy = 0.85f + 0.15f * Easing.Evaluate(Ease.InSine, (t - 2f * BobMoveSeconds - BobSquashSeconds) / BobSquashSeconds);
        _bobY = y;
        _bobSy = sy;
        animatingObject.AnchoredPosition = Rotate(new Vector2(0f, y), Heading);
        animatingObject.Transform.LocalScale = new Vector3(1f, sy, 1f);
    }

    private static float ShortestDelta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    // The canvas draws rectangles upright, so the heading is drawn by laying the dots out along it.
    private void Apply()
    {
        bool underPlayer = mainFollower.Transform.Parent == playerFollower.Transform;
        mainFollower.AnchoredPosition = underPlayer ? Rotate(_mainPos, _pivotAngle) : _mainPos;
        mainFollower.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _mainAngle * Angles.Deg2Rad);
        mainFollower.Transform.LocalScale = new Vector3(_mainScale, _mainScale, 1f);
        float heading = Heading;
        if (heading == _shapeAngle) return;
        _shapeAngle = heading;
        for (int i = 0; i < shape.Length && i < shapePoints.Length; i++) shape[i].AnchoredPosition = Rotate(shapePoints[i], heading);
    }

    private IEnumerator DistanceCheck()
    {
        _isDistanceControlling = true;
        SetScaleObject(false);
        while (true)
        {
            var player = GlobalObjectManager.Player?.Transform;
            if (!_isDistanceControlLocked && (_target is null || player is null || !IsAtTarget(player.Position)))
            {
                _isDistanceControlling = false;
                SetScaleObject(true);
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// The player is inside the target's zone (its circle, on the floor) or, for a target without one, within
    /// <see cref="DistanceToHide"/> of it.
    /// </summary>
    public bool IsAtTarget(Vector3 player)
    {
        if (_target is null) return false;
        if (_targetZone is { } zone)
        {
            var d = player - zone.Transform.Position;
            return new Vector2(d.X, d.Z).Length() <= zone.zoneRadius;
        }
        return Vector3.Distance(player, _target.Position) <= DistanceToHide;
    }

    private void Close()
    {
        StopRoutine(_distanceCheckCor);
        _distanceCheckCor = null;
        _isOffScreened = null;
        _isUnderPlayer = null;
        _fromPlayerSide = false;
        _isDistanceControlling = false;
        _target = null;
        _targetZone = null;
        _fromSide = false;
        _sideCard = null;
        _isTargetUI = false;
        _isOpened = false;
        SetScaleObject(false);
    }
}

/// <summary>
/// A target that stands among others like it, in rows (a rock of the mine): the guide arrow comes at it from the
/// player's side rather than from above, where it would lie over the one behind.
/// </summary>
public interface IPointedFromPlayerSide;
