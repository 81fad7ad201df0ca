/*
 * Lets the pilot run into the rating prompt and checks that it declines and clears it. A save
 * prepared beforehand makes the prompt due early; one loop plays until the dialog appears, and a
 * second gives the pilot three seconds to close it.
 */
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using TalpexSdk;

namespace Drovane.Game.Tests;

/// <summary>The pilot meets the store-rating prompt, drawn by the SDK as a modal over the game.</summary>
public class PilotDialogTests
{
    [Fact]
    public void The_pilot_answers_the_rating_prompt_by_clicking_not_now()
    {
        var dir = TestGame.NewDataFolder();
        var saves = MapKit.Saves(dir);
        // The building the prompt waits for is bought already, so the prompt comes a few seconds in.
        saves.Save(SaveManager.SaveKey, new Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>
        {
            [BuildingType.TicketMachine2] = new() { [CurrencyType.Money] = new(true, int.MaxValue) },
        }, SaveManager.SaveKey);
        saves.Flush();
        using var game = TestGame.StartInBank(dir, ratingPrompt: true);
        // The pilot receives the present joystick before taking its place, so these two lines
        // cannot be swapped.
        var pilot = new GamePilot(game.World, InputManager.Joystick);
        InputManager.Joystick = pilot;

        TalpexDialogView? dialog = null;
        for (int frame = 0; frame < 60 * 10 && dialog is null; frame++)
        {
            pilot.Update();
            game.StepFrames(1);
            dialog = game.World.FindFirst<TalpexDialogView>();
        }
        Assert.NotNull(dialog);
        Assert.Equal(TalpexSdk.Platform.DesktopReviewService.Title, dialog!.Request.Title);
        bool notNow = false, rate = false;
        // Both handlers only record clicks. They are added as soon as the dialog is found, before
        // the pilot gets another update.
        dialog.CancelButton!.onClick += () => notNow = true;
        dialog.OkButton!.onClick += () => rate = true;

        for (int frame = 0; frame < 60 * 3 && !dialog.IsDestroyed; frame++)
        {
            pilot.Update();
            game.StepFrames(1);
        }
        Assert.True(dialog.IsDestroyed);
        // The pair shows which button closed the dialog; its disappearance alone would not tell.
        Assert.Equal((true, false), (notNow, rate));
        // A count above zero would mean the SDK still holds a dialog as open or waiting.
        Assert.Equal(0, TalpexCore.Instance.Plugin.PendingDialogCount);
    }
}
