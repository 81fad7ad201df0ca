using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Mine;
using Drovane.Game.Player;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests.Support;

/// <summary>The first bank with its gold crafter bought, and a stick that walks the player about the mine.</summary>
public sealed class MineKit : IDisposable
{
    public TestGame Game { get; }
    public FakeStick Stick { get; } = new();
    private readonly PathWalker _walker = new();

    private MineKit(TestGame game)
    {
        Game = game;
        InputManager.Joystick = Stick;
    }

    public static MineManager Mine => MineManager.Instance!;
    public static GoldCrafter Crafter => Mine.goldCrafter!;
    public static PlayerCharacter Player => GlobalObjectManager.Player!;

    /// <summary>A data folder whose save has the gold crafter's zone paid, plus the given remote values.</summary>
    public static string PrepareMineBought(IReadOnlyDictionary<string, object>? remote = null)
    {
        var dir = TestGame.NewDataFolder();
        if (remote is not null) TestGame.WriteRemoteConfig(dir, remote);
        using (var game = TestGame.StartInBank(dir))
        {
            var zones = new List<DropZone>();
            game.World.FindAll(zones, includeInactive: true);
            var zone = zones.Single(z => z.key == BuildingType.GoldCrafter);
            zone.LoadRemoteData();
            zone.CompleteAllReqs();
            game.World.FlushStores();
        }
        return dir;
    }

    public static MineKit Start(string dir)
    {
        var game = TestGame.StartInBank(dir);
        var kit = new MineKit(game);
        game.StepFrames(2);
        return kit;
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Walks the player there with the stick; false when it did not arrive within the frames.</summary>
    public bool WalkTo(Vector3 target, int maxFrames = 60 * 30)
    {
        _walker.Forget();
        for (int i = 0; i < maxFrames; i++)
        {
            if (_walker.WalkTo(Player.Transform.Position, target))
            {
                Stick.Release();
                Game.StepFrames(1);
                return true;
            }
            Stick.Push(_walker.Direction.X, _walker.Direction.Y);
            Game.StepFrames(1);
        }
        Stick.Release();
        return false;
    }

    public static Vector3 MiningSpot(GoldNode node) => node.WorkerMiningPoint!.Position;
}
