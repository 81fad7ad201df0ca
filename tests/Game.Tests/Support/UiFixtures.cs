using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Tests.Support;

/// <summary>
/// One canvas with a wallet and the input manager beside it, on the default 1280x720 screen where one
/// canvas unit is one pixel. Rectangles are placed by their lower-left corner; pointers are given in
/// canvas units. More scenes can follow it in the build list.
/// </summary>
public sealed class UiWorld : IDisposable
{
    public UiWorld(Action<Transform> build, params (string Name, Action<Scene> Build)[] more)
    {
        W = new SceneWorld([("UI", _ =>
        {
            new GameObject("CurrencyManager").AddComponent(new CurrencyManager { currencyItemsList = CurrencyItems.Create() });
            new GameObject("InputManager").AddComponent<InputManager>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent(new Canvas());
            Canvas = canvas.Transform;
            build(canvas.Transform);
        }), .. more]);
        W.Load(0);
    }

    public SceneWorld W { get; }
    public World World => W.World;
    public Transform Canvas { get; private set; } = null!;

    public static GameObject Rect(string name, Transform parent, float x, float y, float w, float h, bool image = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new UIRect()).Anchor(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        if (image) go.AddComponent(new UIImage());
        return go;
    }

    /// <summary>Moves the pointer, held or not, and runs one frame.</summary>
    public void Pointer(float x, float y, bool held)
    {
        World.Input.SetPointer(new Vector2(x, 720f - y), held);
        W.StepFrames(1);
    }

    public void Click(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    public bool RunUntil(Func<bool> condition) => W.RunUntil(condition);

    public void Seconds(float seconds) => W.StepFrames((int)MathF.Ceiling(seconds / TestGame.Frame - 1e-4f));

    public static void Earn(CurrencyType type, int amount) => CurrencyManager.EarnCurrency(type, amount);

    public static int Balance(CurrencyType type) => CurrencyManager.GetCurrentCurrencyAmount(type);

    public void Dispose() => W.Dispose();
}
