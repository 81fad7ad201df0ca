using Drovane.Engine;

namespace Drovane.Game.Extensions;

public static class ComponentExtensions
{
    /// <summary>Switches the component off and on again, so its activation handling runs again.</summary>
    public static void ResetEnable(this Component component)
    {
        component.Enabled = false;
        component.Enabled = true;
    }

    /// <summary>The component of type <typeparamref name="T"/> on this object or its nearest parent that has one.</summary>
    public static bool TryGetComponentInParent<T>(this Component component, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? result) where T : class =>
        component.GameObject.TryGetComponentInParent(out result);

    public static bool TryGetComponentInParent<T>(this GameObject gameObject, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? result) where T : class
    {
        result = gameObject.GetComponentInParent<T>();
        return result is not null;
    }

    /// <summary>
    /// Deletes <paramref name="key"/> from the save store's default file, and the folder and the file of
    /// that name, each when it exists.
    /// </summary>
    public static void DeleteAll(string key)
    {
        var saves = World.Current.Saves;
        if (saves.KeyExists(key)) saves.DeleteKey(key);
        if (saves.DirectoryExists(key)) saves.DeleteDirectory(key);
        if (saves.FileExists(key)) saves.DeleteFile(key);
    }
}
