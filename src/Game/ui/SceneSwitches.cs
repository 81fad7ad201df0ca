using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Shows its container only while the player is in one room of the bank.</summary>
public sealed class ObjectHandlerByRoom : Component
{
    public GameObject? container;
    public RoomType roomTypeToActivate;

    protected override void OnCreate() => Apply(CurrentRoom);

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameManager.RoomChanged, Apply);
        Apply(CurrentRoom);
    }

    private static RoomType CurrentRoom => GameManager.Instance?.currentRoomType ?? RoomType.Bank;

    private void Apply(RoomType room)
    {
        if (container.Exists()) container.SetActive(room == roomTypeToActivate);
    }
}

/// <summary>Hides its own object while the map scene is set; it listens while hidden, so it can come back.</summary>
public sealed class SetActiverDueMapScene : Component
{
    protected override void OnCreate() => Subscribe(GameSceneManager.SceneSet, OnSceneSet);

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        if (scene == SceneType.MapSelection) GameObject.SetActive(!isSet);
    }
}

/// <summary>Shows its objects while a bank scene is loaded and hides them when it unloads.</summary>
public sealed class NonGlobalSceneDependedObjectsOpener : Component
{
    public List<GameObject> objectsToOpen = new();

    private bool _subscribed;

    protected override void OnFirstFrame()
    {
        Subscribe(GameSceneManager.SceneLoaded, OnSceneLoaded);
        Subscribe(GameSceneManager.SceneUnLoaded, OnSceneUnLoaded);
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
    }

    private void OnSceneLoaded(SceneType scene)
    {
        if (scene.IsPlayableScene()) SetObjects(true);
    }

    private void OnSceneUnLoaded(SceneType scene)
    {
        if (scene.IsPlayableScene()) SetObjects(false);
    }

    private void SetObjects(bool state)
    {
        foreach (var go in objectsToOpen)
            if (go.Exists()) go.SetActive(state);
    }
}

/// <summary>Tells when its object becomes active (true) and inactive (false).</summary>
public sealed class ActiveStateNotifier : Component
{
    public event Action<bool>? enabledChanged;

    protected override void OnActivate() => enabledChanged?.Invoke(true);

    protected override void OnDeactivate() => enabledChanged?.Invoke(false);
}

/// <summary>Keeps its own object's active state the same as another object's.</summary>
public sealed class SetActivityMirrorer : Component
{
    public GameObject? mirroringObject;
    public ActiveStateNotifier? activeStateNotifier;

    protected override void OnCreate()
    {
        if (!mirroringObject.Exists()) return;
        activeStateNotifier = mirroringObject.AddComponent<ActiveStateNotifier>();
        GameObject.SetActive(mirroringObject.ActiveSelf);
        activeStateNotifier.enabledChanged += Mirror;
    }

    protected override void OnDestroyed()
    {
        if (activeStateNotifier is not null) activeStateNotifier.enabledChanged -= Mirror;
    }

    private void Mirror(bool active) => GameObject.SetActive(active);
}

/// <summary>Shows or hides an object from an event or an animation.</summary>
public sealed class ObjectEnabler : Component
{
    public GameObject? objectToEnable;

    public void OpenObject() => SetObject(true);

    public void CloseObject() => SetObject(false);

    public void SetObject(bool state)
    {
        if (objectToEnable.Exists()) objectToEnable.SetActive(state);
    }
}

/// <summary>Removes its object as soon as the scene creates it (objects that only help while authoring).</summary>
public sealed class DestroyOnCreate : Component
{
    protected override void OnCreate() => GameObject.Destroy();
}

/// <summary>Removes one component as soon as the scene creates this one.</summary>
public sealed class EditorOnlyComponentRemover : Component
{
    public Component? component;

    protected override void OnCreate()
    {
        if (component.Exists()) component.Destroy();
    }
}
