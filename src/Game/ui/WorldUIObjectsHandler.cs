using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>The object shown inside screens for one <see cref="WorldUIObjectType"/>.</summary>
public sealed class WorldUIObjectContainer
{
    /// <summary>The 3D object on the world-UI layer that <see cref="WorldUIObjectsHandler.camera1"/> films.</summary>
    public GameObject? go;
}

public sealed class WorldUIObjectMatcher
{
    public WorldUIObjectType worldUIObjectType;
    public WorldUIObjectContainer worldUIObjectContainer = new();
}

/// <summary>
/// The 3D items of the loading bar and the rewarded popups, shown inside screens through a camera that
/// renders into the UI. Several can be wanted at once; only the one wanted most recently is visible, and
/// the camera (<see cref="camera1"/>) runs while any is wanted.
/// </summary>
public sealed class WorldUIObjectsHandler : Component
{
    public List<WorldUIObjectMatcher> worldUIObjectMatcher = new();

    /// <summary>The object of the camera that films the items into the screens.</summary>
    public GameObject? camera1;

    private readonly Dictionary<WorldUIObjectType, WorldUIObjectContainer> _worldUIObjectMap = new();
    private bool _isInit;

    // Oldest first: when the newest is let go, the one wanted before it shows again.
    private readonly List<WorldUIObjectType> _activeWorldObjects = new();

    public bool IsAnyActiveWorldObjects => _activeWorldObjects.Count > 0;
    public int ActiveWorldObjectsCount => _activeWorldObjects.Count;

    public void SetWorldUIObject(WorldUIObjectType type, bool state)
    {
        Init();
        if (state)
        {
            if (_activeWorldObjects.Count > 0) SetObjects(false);
            _activeWorldObjects.Remove(type);
            _activeWorldObjects.Add(type);
        }
        else
        {
            _activeWorldObjects.Remove(type);
            if (_activeWorldObjects.Count > 0)
            {
                SetObject(type, false);
                SetObject(_activeWorldObjects[^1], true);
                return;
            }
        }
        if (camera1.Exists()) camera1.SetActive(state);
        SetObject(type, state);
    }

    /// <summary>Hides every wanted item; they stay wanted.</summary>
    public void CloseActiveWorldObjects()
    {
        Init();
        SetObjects(false);
    }

    public void CloseActiveWorldObjectsIfMany()
    {
        if (_activeWorldObjects.Count > 1) CloseActiveWorldObjects();
    }

    private void Init()
    {
        if (_isInit) return;
        _isInit = true;
        foreach (var m in worldUIObjectMatcher) _worldUIObjectMap.TryAdd(m.worldUIObjectType, m.worldUIObjectContainer);
    }

    private void SetObjects(bool state)
    {
        foreach (var type in _activeWorldObjects) SetObject(type, state);
    }

    private void SetObject(WorldUIObjectType type, bool state)
    {
        if (_worldUIObjectMap.TryGetValue(type, out var container) && container.go.Exists()) container.go.SetActive(state);
    }
}
