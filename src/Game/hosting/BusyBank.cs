using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TalpexSdk.Platform;

namespace Drovane.Game.Hosting;

/// <summary>
/// The first bank at its busiest, for the benchmarks and the window: every building bought, the
/// bank full of customers and every money pile full. It finds buildings, piles and zones in the
/// loaded scenes, so it holds whatever the bank is made of.
/// </summary>
public static class BusyBank
{
    public const int CustomerCount = 40;
    public const int MaxBootFrames = 3600;
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Game seconds from the first playable frame until the bank stands still: the customers have taken
    /// their places and the staff have carried notes until the vault is full.
    /// </summary>
    public const float WarmUpSeconds = 120f;

    // Frames between two top-ups while the bank fills.
    private const int FillEvery = 30;

    // Seconds between two arrivals, so the bank fills within a few seconds.
    private static readonly FloatRange SpawnInterval = new(0.1f, 0.3f);

    /// <summary>
    /// Makes the data folder a busy first bank: customer settings for <paramref name="customers"/> (by default
    /// <see cref="CustomerCount"/>) in its remote config, and every drop zone of the bank saved as bought; with
    /// <paramref name="hireWorkers"/> every building that can hire a worker has one. Boots the game once, headless.
    /// </summary>
    /// <param name="folderLock">The folder's lock when the caller holds it already; the preparing run borrows it.</param>
    public static void Prepare(string dataDirectory, bool hireWorkers = false, int customers = CustomerCount, DataFolderLock? folderLock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(customers, (int)RemoteRecordChecks.Customers.Min);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(customers, (int)RemoteRecordChecks.Customers.Max);
        Directory.CreateDirectory(dataDirectory);
        WriteCustomerSettings(dataDirectory, customers);
        using var host = GameHost.Start(new GameHostOptions(dataDirectory) { FolderLock = folderLock?.Lend() });
        StepToBank(host);
        var zones = new List<DropZone>();
        host.World.FindAll(zones, includeInactive: true);
        foreach (var zone in zones)
        {
            // The mafia room stays shut: its visits take the camera and the stick, and the busy bank measures the floor.
            if (zone.key is BuildingType.Escalator or BuildingType.LaundryMachine) continue;
            // Zones later in the chain have not been shown, so they have not read their rule yet.
            zone.LoadRemoteData();
            zone.CompleteAllReqs();
        }
        if (hireWorkers) HireEveryWorker();
        MarkOffersSeen(host.World);
        MarkTutorialsDone(host.World);
        host.World.FlushStores();
    }

    /// <summary>A bank with everything bought has been played past its tutorials.</summary>
    private static void MarkTutorialsDone(World world)
    {
        if (Tutorial.TutorialManager.Instance is { } starter)
        {
            starter.StopCurrentTutorial();
            starter.currentTutorialLevel = starter.tutorialList.tutorialList.Count;
            starter.SaveData();
        }
        var tutorials = new List<Tutorial.BaseTutorial>();
        world.FindAll(tutorials, includeInactive: true);
        foreach (var tutorial in tutorials) tutorial.CompleteTutorial();
    }

    /// <summary>A bank played this far has seen each rewarded pickup come at least once.</summary>
    private static void MarkOffersSeen(World world)
    {
        var handlers = new List<Rewards.RewardedHandler>();
        world.FindAll(handlers, includeInactive: true);
        foreach (var handler in handlers)
        {
            handler.isFirstRewardedShowed = true;
            handler.SaveData();
            handler.IsRewardedEverShowedWithCam = true;
        }
    }

    private static void HireEveryWorker()
    {
        foreach (var building in BuildingManager.Instance?.bankBuildings ?? [])
        {
            var type = building.buildingType;
            if (BuildingUpgradeManager.GetUpgradeTypesForBuilding(type)?.Contains(BuildingUpgradeType.BuyWorker) == true
                && !BuildingUpgradeManager.IsUpgradeMaxLevel(type, BuildingUpgradeType.BuyWorker))
                BuildingUpgradeManager.MakeUpgrade(type, BuildingUpgradeType.BuyWorker);
        }
    }

    /// <summary>
    /// Steps a bank that has just become playable through <see cref="WarmUpSeconds"/> at 60 frames a second,
    /// topped up all along and once more at the end, then a few frames more for the last notes to show.
    /// <paramref name="afterStep"/> hears each frame (the window draws now and then, to stay responsive).
    /// </summary>
    public static void WarmUp(GameHost host, Action<int>? afterStep = null)
    {
        int frames = (int)(WarmUpSeconds / Frame);
        for (int i = 0; i < frames + FillEvery; i++)
        {
            if (i % FillEvery == 0 && i <= frames) Fill(host.World);
            host.Step(Frame);
            afterStep?.Invoke(i);
        }
    }

    /// <summary>
    /// Steps a bank that has just become playable through <see cref="WarmUpSeconds"/> without topping it up:
    /// customers come in by themselves, and the wallet is spent now and then, as a player paying into drop
    /// zones would, so the vault never fills and the staff keep carrying notes to it.
    /// </summary>
    public static void WarmUpWalking(GameHost host, Action<int>? afterStep = null)
    {
        int frames = (int)(WarmUpSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            StepWalking(host, i);
            afterStep?.Invoke(i);
        }
    }

    /// <summary>
    /// One frame of the walking bank. Every <see cref="FillEvery"/> frames the wallet is spent and the cash
    /// machines' piles, which no worker carries, are paid in, as the player would, so their queues keep moving too.
    /// </summary>
    public static void StepWalking(GameHost host, int frame)
    {
        if (frame % FillEvery == 0)
        {
            SpendWallet();
            CollectAtmPiles(host.World);
        }
        host.Step(Frame);
    }

    [ThreadStatic] private static List<AtmBuilding>? _atms;
    private static List<AtmBuilding> Atms => _atms ??= new();

    private static void CollectAtmPiles(World world)
    {
        Atms.Clear();
        world.FindAll(Atms);
        foreach (var atm in Atms)
        {
            if (atm.moneyStack?.moneys is not { } pile) continue;
            while (!pile.IsEmpty && !CurrencyManager.IsMaxed(CurrencyType.Money))
            {
                if (pile.RemoveItem() is not { } note) continue;
                CurrencyManager.EarnCurrency(CurrencyType.Money, EconomyManager.WorldMoneyValue);
                WorldMoney.Release(note);
            }
        }
        Atms.Clear();
    }

    /// <summary>Spends the wallet's money once it holds half of what the vault takes.</summary>
    public static void SpendWallet()
    {
        int money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        if (money > 0 && money >= CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money) / 2) CurrencyManager.SpendCurrency(CurrencyType.Money, money);
    }

    /// <summary>Steps the game until the first bank is playable; returns the frames it took.</summary>
    public static int StepToBank(GameHost host)
    {
        for (int frame = 1; frame <= MaxBootFrames; frame++)
        {
            host.Step(Frame);
            if (IsInBank(host.World)) return frame;
        }
        throw new InvalidOperationException("The game never reached its bank.");
    }

    /// <summary>A bank is the current scene and the boot scene is gone.</summary>
    public static bool IsInBank(World world) =>
        GameSceneManager.Instance is not null
        && GameSceneManager.CurrentScene.IsPlayableScene()
        && world.GetLoadedScene(BuildList.BootIndex) is null;

    /// <summary>
    /// Tops the bank up: every money pile of the loaded scenes filled to its capacity with the game's
    /// own notes, and customers sent in while the bank takes more. Returns the notes added.
    /// </summary>
    public static int Fill(World world)
    {
        var stacks = new List<MoneyStack>();
        world.FindAll(stacks);
        int added = 0;
        foreach (var stack in stacks)
        {
            // A pile that is never full would take notes for ever.
            if (stack.moneys is not { hasUnlimitedCapacity: false } pile) continue;
            while (!pile.IsFull)
            {
                var note = CustomerMoneyBag.NewNote(pile.Transform);
                if (pile is AnimatedLayoutedStack<WorldMoney> animated) animated.TryAddItemWithoutAnim(note);
                else pile.TryAddItem(note);
                added++;
            }
        }
        KeepCustomers();
        return added;
    }

    /// <summary>
    /// Sends customers in until the bank holds the count its settings ask for or has no free place. The manager
    /// caps its count by the roads open when it was made, before the bought buildings open theirs, and
    /// nobody serves the ticket machines without the player; so customers come in here holding their
    /// ticket, sent on to the checkouts (or the idle area) while those have room.
    /// </summary>
    private static void KeepCustomers()
    {
        if (BankCustomerManager.Instance is not { customerRoadsHandler: { } roads } manager) return;
        var start = BankCustomerManager.GetStartRoadType();
        while (manager.CurrentCustomerCount < manager.customerSettings.maxCustomerCount && !roads.IsAllRoadsFull(start))
        {
            var customer = manager.SpawnCustomer();
            if (customer is null) return;
            if (!roads.IsAllRoadsFull(CustomerRoadType.Checkout) || !roads.IsAllRoadsFull(CustomerRoadType.Idle))
                manager.TransferCustomerToCheckout(customer);
        }
    }

    /// <summary>The notes lying in the world, shown or not.</summary>
    public static int NoteCount(World world) => world.Instanced.Count(CustomerMoneyBag.NotePrototype);

    private static void WriteCustomerSettings(string dataDirectory, int customers)
    {
        var settings = CustomerSettings.LoadDefaults();
        settings.maxCustomerCount = customers;
        // Roads hold no more than their dots; asking for all of them lets the bank take its full count.
        settings.ticketMachineMaxCustomerCount = customers;
        settings.checkoutMaxCustomerCount = customers;
        settings.atmMaxCustomerCount = customers;
        settings.customerSpawnInterval = SpawnInterval;

        var path = Path.Combine(dataDirectory, RemoteConfigService.FileName);
        try
        {
            var remote = File.Exists(path) && JToken.Parse(File.ReadAllText(path)) is JObject existing ? existing : new JObject();
            remote[BankKeys.CustomerSettings(BankType.Bank1)] = JToken.FromObject(settings, JsonSerializer.Create(JsonConventions.Create()));
            DataFiles.WriteAtomic(path, remote.ToString(Formatting.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // An unreadable file is left as it is rather than written over.
            Log.Error($"Could not write the busy bank's customer settings to {path} ({e.Message}); the bank plays with its own.");
        }
    }
}
