/*
 * Runs a sample host's world in the open window, each pass stepping it, drawing it with the
 * caller's renderer and waiting out the frame.
 */
using Drovane.Desktop.Rendering;
using Drovane.Engine;
using Raylib_cs;
using TalpexSdk.Samples;

namespace Drovane.Desktop;

/// <summary>The SDK's sample screens in the window, in place of the game.</summary>
internal static class SdkDemo
{
    private const double FrameSeconds = 1.0 / 60.0;

    public static void Run(string dataDir, WorldRenderer renderer, int? frames, string? screenshot, Action<World, WorldRenderer, string> saveScreenshot)
    {
        Raylib.SetWindowTitle("Talpex SDK demo");
        using var host = SampleHost.Start(dataDir);
        UrlOpener.Open = _ => Log.Info("The demo opens no links.");
        if (host.SocialServer is null) Log.Info("No social-server.json in the data folder: the social demo has no service.");
        // Zero lifts raylib's own frame cap, leaving the pacing to the wait that ends each pass.
        Raylib.SetTargetFPS(0);
        double frameDue = Raylib.GetTime();
        // Null frames runs until the window closes; 0 draws nothing, yet a requested screenshot is
        // still saved.
        for (int frame = 0; frames is not { } max || frame < max; frame++)
        {
            if (Raylib.WindowShouldClose()) break;
            InputPump.Write(host.World.Input);
            host.Step(frame < 2 ? (float)FrameSeconds : Raylib.GetFrameTime());
            InputPump.Poll(host.World.Input);
            Raylib.BeginDrawing();
            renderer.Draw(host.World);
            Raylib.EndDrawing();
            InputPump.Sample(host.World.Input);
            // A late frame moves the schedule to now, so no burst of short frames follows: due
            // 1.000 at time 1.050 gives 1.050, not 1.017.
            frameDue = Math.Max(frameDue + FrameSeconds, Raylib.GetTime());
            InputPump.WaitUntil(host.World.Input, frameDue);
        }
        if (screenshot is not null) saveScreenshot(host.World, renderer, screenshot);
    }
}
