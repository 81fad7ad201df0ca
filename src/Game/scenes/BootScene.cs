/*
 * Builds the splash screen and the component that starts the game. The canvas holds a full-size
 * Splash object with a canvas group, and its Content child carries the title, subtitle, progress
 * bar and hint. References to these parts go to the SplashScreen component, which in turn goes to
 * GameInitializer, so the splash has to be built first.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Scenes;

/// <summary>Build position 0: the splash screen and the start-up component.</summary>
public sealed class BootScene : SceneBuilder
{
    public override string Name => "LoadingScene";

    public override void Build(Scene scene)
    {
        var canvas = UiBuild.Canvas("SplashCanvas", sortOrder: 100);
        var splashGo = UiBuild.Stretch("Splash", canvas.Transform);
        var group = splashGo.AddComponent<CanvasGroup>();
        var content = UiBuild.Stretch("Content", splashGo.Transform);
        UiBuild.Image(content, Palette.Night);

        var title = UiBuild.Rect("Title", content.Transform, UiBuild.Center, new Vector2(0, 90), new Vector2(900, 110));
        UiBuild.Text(title, "DROVANE BANK", 84, Palette.Gold);
        var subtitle = UiBuild.Rect("Subtitle", content.Transform, UiBuild.Center, new Vector2(0, 10), new Vector2(900, 40));
        UiBuild.Text(subtitle, "Serve customers. Fill the vault. Grow your bank.", 26, Palette.Cream);

        var track = UiBuild.Rect("BarTrack", content.Transform, UiBuild.Bottom, new Vector2(0, 120), new Vector2(640, 30));
        UiBuild.Image(track, Palette.BarTrack, cornerRadius: 15);
        // The inset of 4 leaves a fill 30 - 2 * 4 = 22 high inside the track; a radius of 11 is
        // half of that, which keeps its ends as round as the track's.
        var fillGo = UiBuild.Stretch("BarFill", track.Transform, inset: 4);
        var fill = UiBuild.Image(fillGo, Palette.Gold, cornerRadius: 11);
        fill.Fill = FillMethod.Horizontal;
        // The bar starts empty; SplashScreen holds the image and with it the means to fill it.
        fill.FillAmount = 0f;
        var hint = UiBuild.Rect("Loading", content.Transform, UiBuild.Bottom, new Vector2(0, 80), new Vector2(640, 30));
        UiBuild.Text(hint, "Opening the bank...", 22, Palette.Cream.WithAlpha(0.8f));

        var splash = splashGo.AddComponent(new SplashScreen
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.35f,
            fillImage = fill,
        });

        var initializer = new GameObject("GameInitializer");
        initializer.AddComponent(new GameInitializer { splashScreen = splash });
    }
}
