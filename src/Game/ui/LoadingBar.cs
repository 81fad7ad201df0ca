using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// The 3D bar inside the loading screen: its gold body grows from the left as the scene change behind the
/// screen gets on. It runs in real time at a limited speed, so a load done within a frame still shows the bar
/// running, and it never runs back while it is shown.
/// </summary>
public sealed class LoadingBar : Component
{
    /// <summary>The gold body; it spans the track's length when full.</summary>
    public ShapeRenderer fill = null!;

    /// <summary>Length, height and depth of the full body.</summary>
    public Vector3 fullSize = new(4f, 0.4f, 0.4f);

    /// <summary>Share of the bar it fills per real second at most.</summary>
    public float fillSpeed = 2.5f;

    private float _shown;

    public float Fill => _shown;

    protected override void OnActivate()
    {
        _shown = 0f;
        Apply();
    }

    protected override void Tick()
    {
        float target = GameSceneManager.Instance?.LoadingProgress ?? 1f;
        if (target <= _shown) return;
        _shown = MathF.Min(target, _shown + fillSpeed * World.Clock.UnscaledDeltaTime);
        Apply();
    }

    private void Apply()
    {
        float length = fullSize.X * _shown;
        // An empty bar draws nothing rather than a sliver.
        fill.Color = fill.Color.WithAlpha(_shown > 0f ? 1f : 0f);
        fill.Size = new Vector3(length, fullSize.Y, fullSize.Z);
        fill.Offset = new Vector3((length - fullSize.X) * 0.5f, 0f, 0f);
    }
}
