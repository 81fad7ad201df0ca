using Drovane.Engine;

namespace Drovane.Game.Tests.Support;

/// <summary>
/// Empty stand-in scenes of given types behind a small world's scene manager, loaded and unloaded the way the game's
/// scene changes load them, so that whatever listens for a scene being set hears it from the manager itself.
/// </summary>
public static class SceneKit
{
    /// <summary>The manager's entries for <paramref name="types"/>, their scenes standing in the build list from <paramref name="firstIndex"/> on.</summary>
    public static List<SceneContainer> Containers(int firstIndex, IEnumerable<SceneType> types) =>
        types.Select((t, i) => new SceneContainer(t, firstIndex + i)).ToList();

    /// <summary>A scene of <paramref name="type"/> that holds nothing.</summary>
    public static (string Name, Action<Scene> Build) Empty(SceneType type) => (type.ToString(), _ => { });

    /// <summary>The manager of a world whose first scene it stands in, followed by an empty scene of each type.</summary>
    public static GameSceneManager Manager(params SceneType[] types) =>
        new GameObject("GameSceneManager").AddComponent(new GameSceneManager { sceneContainers = Containers(1, types) });

    public static (string Name, Action<Scene> Build)[] EmptyScenes(params SceneType[] types) => types.Select(Empty).ToArray();

    /// <summary>A world whose first scene holds only the manager, followed by an empty scene of each type.</summary>
    public static SceneWorld World(params SceneType[] types)
    {
        var w = new SceneWorld([("Scenes", _ => Manager(types)), .. EmptyScenes(types)]);
        w.Load(0);
        return w;
    }

    /// <summary>Loads the scene of <paramref name="type"/> through the manager and runs until it counts as loaded.</summary>
    public static void Load(SceneType type, Func<Func<bool>, bool> runUntil)
    {
        var m = GameSceneManager.Instance!;
        m.StartRoutine(m.LoadSceneCor(type, showLoadingScreen: false, loadingScreenAlreadyOpened: false, onBeforeLoad: null));
        if (!runUntil(() => GameSceneManager.IsSceneLoaded(type))) throw new InvalidOperationException($"{type} did not load.");
    }

    /// <summary>Unloads the scene of <paramref name="type"/> through the manager and runs until it is gone.</summary>
    public static void Unload(SceneType type, Func<Func<bool>, bool> runUntil)
    {
        var m = GameSceneManager.Instance!;
        m.StartRoutine(m.UnloadSceneCor(type, showLoadingScreen: false, closeLoadingScreen: false, onBeforeUnload: null));
        if (!runUntil(() => !GameSceneManager.IsSceneLoaded(type))) throw new InvalidOperationException($"{type} did not unload.");
    }
}
