/*
 * Checks the busy bank, a prepared data folder that opens with its zones bought, its piles topped
 * up and a chosen number of customers. Each test makes its own folder, lets BusyBank.Prepare write
 * to it, starts a game on it and deletes it in a finally block. Prepare has to run before the
 * play, since it boots the game once itself. The tests then look at the opened bank, the folder
 * lock, a long walking run, and folders that can't be written or hold a broken file. Managers are
 * reached through static instances, so they belong to the game started last.
 */
using Drovane.Engine;
using Drovane.Engine.Tests.Support;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

[RunsLong]
public class BusyBankTests
{
    // The busy bank leaves the mafia room shut: its visits would take the camera from the floor being measured.
    private static bool IsMafiaRoom(DropZone zone) => zone.key is BuildingType.Escalator or BuildingType.LaundryMachine;

    [Fact]
    public void A_prepared_folder_opens_the_first_bank_all_bought_and_a_fill_tops_every_pile_up_once()
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            BusyBank.Prepare(dir);
            // The harness leaves the tutorials as the folder has them.
            using var game = TestGame.StartInBank(dir, tutorial: true);
            // The tutorials are left on in this start, so a second of frames gives one that still
            // wants to run the time to show itself.
            game.StepFrames(60);
            // A bank with everything bought has been played past its tutorials: no arrow, the whole HUD.
            Assert.True(TutorialManager.IsTutorialDone);
            var tutorials = new List<BaseTutorial>();
            game.World.FindAll(tutorials, includeInactive: true);
            Assert.NotEmpty(tutorials);
            Assert.All(tutorials, t => Assert.False(t.IsRunning, $"{t.GetType().Name} runs"));

            var zones = new List<DropZone>();
            game.World.FindAll(zones, includeInactive: true);
            Assert.NotEmpty(zones);
            // Comparing two bools with != demands that exactly one is true. An Escalator zone must
            // be locked, because IsMafiaRoom is true for it, while a zone outside the mafia room
            // must be unlocked.
            Assert.All(zones, z => Assert.True(z.IsUnlocked != IsMafiaRoom(z), $"{z.key} is not as the busy bank leaves it"));
            Assert.Equal(BusyBank.CustomerCount, BankCustomerManager.Instance!.customerSettings.maxCustomerCount);

            Assert.True(BusyBank.Fill(game.World) > 0);
            var stacks = new List<MoneyStack>();
            game.World.FindAll(stacks);
            Assert.NotEmpty(stacks);
            // A pile without a limit is let off, as IsFull is asked only of piles with a capacity
            // to reach.
            Assert.All(stacks, s => Assert.True(s.moneys!.hasUnlimitedCapacity || s.moneys.IsFull, $"{s.GameObject.Name} is not full"));
            Assert.True(BankCustomerManager.Instance.CurrentCustomerCount > 0);
            // Full piles take nothing more.
            Assert.Equal(0, BusyBank.Fill(game.World));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(25)]
    public void A_folder_prepared_for_a_customer_count_fills_the_bank_with_that_many(int customers)
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            BusyBank.Prepare(dir, customers: customers);
            using var game = TestGame.StartInBank(dir);
            game.StepFrames(5);
            var manager = BankCustomerManager.Instance!;
            Assert.Equal(customers, manager.customerSettings.maxCustomerCount);
            // Customers get three rounds of a fill and half a second of frames to come in. The
            // count afterwards must match exactly, so one too many fails as well as one too few.
            for (int i = 0; i < 3; i++)
            {
                BusyBank.Fill(game.World);
                game.StepFrames(30);
            }
            Assert.Equal(customers, manager.CurrentCustomerCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_the_window_has_locked_is_prepared_under_its_lock_which_it_keeps()
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            using (var held = DataFolderLock.Take(dir))
            {
                // Prepare is handed the lock already held. Taking the folder again would be
                // refused, as the Throws below shows.
                BusyBank.Prepare(dir, folderLock: held);
                Assert.True(held.IsHeld);
                // Dispose only matters if Take succeeds against expectation: the stray lock is
                // then let go before the assertion fails.
                Assert.Throws<DataFolderException>(() => DataFolderLock.Take(dir).Dispose());
            }
            DataFolderLock.Take(dir).Dispose(); // let go with its owner
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_bank_found_all_bought_at_load_opens_every_queue_and_lets_their_customers_in()
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            BusyBank.Prepare(dir);
            using var game = TestGame.StartInBank(dir);
            game.StepFrames(5);
            var manager = BankCustomerManager.Instance!;
            var handler = manager.customerRoadsHandler!;
            // Idle roads are left out, which leaves the roads to the ticket machines and the
            // checkouts.
            var walkIn = handler.customerRoadTypeData.Where(d => d.customerRoadType != CustomerRoadType.Idle).SelectMany(d => d.customerRoads).ToList();
            Assert.Equal(5, walkIn.Count); // two ticket machines, three checkouts
            Assert.All(walkIn, r => Assert.True(r.GameObject.ActiveInHierarchy, $"{r.GameObject.Name} stayed closed"));
            // The working limit is the smaller of the wanted count and the places in the open
            // lines, so a queue left closed would also lower it.
            Assert.Equal(Math.Min(BusyBank.CustomerCount, handler.GetAllActiveLinesCapacity()), manager.MaxCustomerCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_walking_bank_keeps_serving_and_paying_with_the_notes_and_customers_it_already_has()
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            BusyBank.Prepare(dir, hireWorkers: true);
            using var game = TestGame.StartInBank(dir);
            int frame = 0;
            // The first 5400 frames bring the bank to a steady state before anything is counted.
            // The counter is declared outside the loop because the measured run goes on from the
            // same number, up to 9000.
            for (; frame < 90 * 60; frame++) BusyBank.StepWalking(game.Host, frame);

            var manager = BankCustomerManager.Instance!;
            var notes = WorldMoney.Pool!;
            // Both pools count the objects they have made so far, so the growth during the
            // measured minute is the later value minus this one.
            int notesBefore = notes.Created, customersBefore = manager.CustomerPool.Created;
            int paid = 0, left = 0;
            // Counts money events and ignores their amounts: one event worth 10 adds 1 to paid,
            // and other currencies add nothing.
            Action<CurrencyType, int> onEarned = (type, amount) => { if (type == CurrencyType.Money) paid++; };
            Action<IServable> onPaid = _ => left++;
            var checkouts = new List<CheckOut>();
            game.World.FindAll(checkouts);
            // This event is static, so a handler left on it would outlive this game and go on
            // counting in later ones. That's why it comes off in the finally block.
            CurrencyManager.OnCurrencyEarned += onEarned;
            foreach (var c in checkouts) c.onCustomerPaid += onPaid;
            try
            {
                for (int end = frame + 60 * 60; frame < end; frame++) BusyBank.StepWalking(game.Host, frame);
            }
            finally
            {
                CurrencyManager.OnCurrencyEarned -= onEarned;
                foreach (var c in checkouts) c.onCustomerPaid -= onPaid;
            }

            // A minute of customers paying and leaving and notes carried into the vault...
            Assert.True(paid >= 50, $"{paid} notes paid in");
            Assert.True(left >= 10, $"{left} customers paid");
            // ...runs on the notes and customers made before it, give or take a few for a busier moment.
            Assert.True(notes.Created - notesBefore <= paid / 5, $"{notes.Created - notesBefore} notes made for {paid} paid");
            // Rounded down in the same way, so 10 customers served allow 2 new ones and 14 still
            // allow 2.
            Assert.True(manager.CustomerPool.Created - customersBefore <= left / 5, $"{manager.CustomerPool.Created - customersBefore} customers made for {left} served");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_read_only_data_folder_is_reported_once_per_start_and_the_busy_bank_plays_on_to_its_quit()
    {
        var dir = TestGame.NewDataFolder();
        var lines = new List<(LogLevel Level, string Message)>();
        void Listen(LogLevel level, string message) => lines.Add((level, message));
        int prepared;
        // Listening starts before Prepare, so the lines of its own boot are caught too.
        Log.Written += Listen;
        try
        {
            // The folder has to be writable again before it can be deleted. The using block ends
            // inside the try, so that happens ahead of the finally block, even when a step throws.
            using (FileConditions.Immutable(dir))
            {
                // Preparing boots the game once by itself; the play is the second start.
                BusyBank.Prepare(dir);
                // Marks where the lines of the first start end. The later slices use it to judge
                // the two starts apart.
                prepared = lines.Count;
                using var host = GameHost.Start(new GameHostOptions(dir) { RandomSeed = TestGame.RandomSeed });
                BusyBank.StepToBank(host);
                BusyBank.Fill(host.World);
                for (int i = 0; i < 600; i++) host.Step(BusyBank.Frame);
            }
        }
        finally
        {
            Log.Written -= Listen;
            Directory.Delete(dir, recursive: true);
        }
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Exception);
        // Over both starts together, a single line may name the remote values file.
        Assert.Single(lines, l => l.Message.Contains(TalpexSdk.Platform.RemoteConfigService.FileName));
        // A warning may come back at the second start but not within one start, so each slice is
        // checked by itself.
        foreach (var start in new[] { lines[..prepared], lines[prepared..] })
        {
            var problems = start.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
            Assert.NotEmpty(problems);
            // The SDK's event filter warns at each event it refuses; the keys are unset here.
            var once = problems.Where(p => !p.Contains("App id or app secret is not filled")).ToList();
            // Distinct keeps the first of equal messages, so the lists match only without repeats:
            // A, B, A would become A, B and fail.
            Assert.Equal(once.Distinct(), once);
        }
    }

    [Fact]
    public void An_unreadable_remote_values_file_is_left_as_it_is_and_the_busy_bank_is_prepared_all_the_same()
    {
        var dir = TestGame.NewDataFolder();
        var path = Path.Combine(dir, TalpexSdk.Platform.RemoteConfigService.FileName);
        // JSON cut off inside a key, so it can't be parsed.
        const string broken = "{\"customer";
        File.WriteAllText(path, broken);
        try
        {
            BusyBank.Prepare(dir);
            // Compared before the game starts, so this speaks for Prepare alone.
            Assert.Equal(broken, File.ReadAllText(path));
            using var game = TestGame.StartInBank(dir);
            var zones = new List<DropZone>();
            game.World.FindAll(zones, includeInactive: true);
            Assert.All(zones, z => Assert.True(z.IsUnlocked != IsMafiaRoom(z), $"{z.key} is not as the busy bank leaves it"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
