/*
 * Checks small helpers for enumerations, collections, delegates and JSON, mostly by calling them
 * on literal values and comparing the results. The enumeration and JSON tests belong together: the
 * data name that GetEnumMemberValue returns must be the very text the JSON conventions write and
 * read. The clipboard hook is static state, so the test that sets it also clears it. Many cases
 * pin what happens on null, empty or undefined input, where some helpers fall back to a default
 * and others throw.
 */
using System.Runtime.Serialization;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Tests.Support;
using Drovane.Game.Map;
using Newtonsoft.Json;

namespace Drovane.Game.Tests;

/// <summary>Enumeration, list and queue, notification and JSON helpers.</summary>
public class UtilityTests
{
    // Stands in for GlobalUpgradeType: a renamed member keeps its old data name.
    private enum Renamed
    {
        [EnumMember(Value = "mine_carrier_capacity")] Deleted = 0,
        Plain = 1,
        /// <summary>
        /// The attribute is present but its Value is null, so the lookup has to fall through to the
        /// member name.
        /// </summary>
        [EnumMember] MarkedWithoutValue = 2,
        /// <summary>
        /// Shares the value 1 with Plain, so the number alone does not settle the name; the tests
        /// expect Plain.
        /// </summary>
        Alias = 1,
    }

    // ---- enumerations ----

    [Fact]
    public void GetEnumMemberValue_gives_the_data_name_the_member_name_or_the_number()
    {
        // The lookup goes from the data name to the member name and, for a value that matches no
        // member, to the plain number.
        Assert.Equal("laundry", BuildingType.LaundryMachine.GetEnumMemberValue());
        Assert.Equal("bank_1", BankType.Bank1.GetEnumMemberValue());
        Assert.Equal("gold_ore", CurrencyType.GoldOre.GetEnumMemberValue());
        Assert.Equal("mine_carrier_capacity", Renamed.Deleted.GetEnumMemberValue());
        Assert.Equal("Plain", Renamed.Plain.GetEnumMemberValue());
        Assert.Equal("MarkedWithoutValue", Renamed.MarkedWithoutValue.GetEnumMemberValue());
        Assert.Equal("Checkout", CustomerRoadType.Checkout.GetEnumMemberValue());   // no data names
        Assert.Equal("99", ((BuildingType)99).GetEnumMemberValue());              // no member
        Assert.Equal("-1", ((BankType)(-1)).GetEnumMemberValue());
    }

    [Fact]
    public void GetEnumMemberValue_of_a_boxed_value_is_the_same()
    {
        // With the static type Enum, the real enumeration can be learned only from the boxed value
        // at run time. The answers must still match those of the typed calls.
        Assert.Equal("laundry", ((Enum)BuildingType.LaundryMachine).GetEnumMemberValue());
        Assert.Equal("Plain", ((Enum)Renamed.Plain).GetEnumMemberValue());
        Assert.Equal("99", ((Enum)(BuildingType)99).GetEnumMemberValue());
    }

    /// <summary>
    /// A bank without a scene, defined or not, leads to the first bank's scene instead of an
    /// exception, so callers get a loadable scene for any value.
    /// </summary>
    [Theory]
    [InlineData(BankType.Bank1, SceneType.Bank1)]
    [InlineData(BankType.Bank2, SceneType.Bank2)]
    [InlineData(BankType.Bank3, SceneType.Bank3)]
    [InlineData(BankType.Bank4, SceneType.Bank1)]   // no scene of its own
    [InlineData((BankType)42, SceneType.Bank1)]
    public void GetSceneType(BankType bank, SceneType scene) => Assert.Equal(scene, bank.GetSceneType());

    /// <summary>
    /// Any and undefined numbers fall back to Bank1. A new farm type without a mapping would
    /// therefore land there silently unless a row here says otherwise.
    /// </summary>
    [Theory]
    [InlineData(FarmType.Market, BankType.Bank1)]
    [InlineData(FarmType.Restaurant, BankType.Bank1)]
    [InlineData(FarmType.HairSalon, BankType.Bank2)]
    [InlineData(FarmType.Boutique, BankType.Bank2)]
    [InlineData(FarmType.Hospital, BankType.Bank2)]
    [InlineData(FarmType.Any, BankType.Bank1)]
    [InlineData(FarmType.Mall, BankType.Bank3)]
    [InlineData(FarmType.Hotel, BankType.Bank3)]
    [InlineData(FarmType.Office, BankType.Bank3)]
    [InlineData((FarmType)42, BankType.Bank1)]
    public void GetBankType(FarmType farm, BankType bank) => Assert.Equal(bank, farm.GetBankType());

    [Fact]
    public void Playable_and_side_scenes()
    {
        // Runs over every SceneType, so a new scene that counts as playable or side breaks the
        // expected lists until it is added to them.
        var playable = Enum.GetValues<SceneType>().Where(s => s.IsPlayableScene());
        var side = Enum.GetValues<SceneType>().Where(s => s.IsSideScene());
        // Order sorts by numeric value, so the expected members must be listed in ascending value
        // as well.
        Assert.Equal([SceneType.Bank1, SceneType.Bank2, SceneType.Bank3], playable.Order());
        Assert.Equal([SceneType.MapSelection, SceneType.DigiMerge], side.Order());
    }

    // ---- lists and queues ----

    [Theory]
    [InlineData(-3, 4)]
    [InlineData(0, 4)]
    [InlineData(1, 7)]
    [InlineData(2, 9)]
    [InlineData(5, 9)]
    public void GetElementFromIndexSafely(int index, int expected) =>
        Assert.Equal(expected, new List<int> { 4, 7, 9 }.GetElementFromIndexSafely(index));

    [Fact]
    public void GetElementFromIndexSafely_of_an_empty_or_missing_list_is_the_default()
    {
        // Elsewhere the index is pulled to the nearest end, as −3 to the first element and 5 to
        // the last. Here there is no element to pull it to, so the type's default comes back: 0
        // for int, null for string.
        Assert.Equal(0, new List<int>().GetElementFromIndexSafely(0));
        Assert.Equal(0, ((List<int>?)null).GetElementFromIndexSafely(3));
        Assert.Null(Array.Empty<string>().GetElementFromIndexSafely(-1));
    }

    [Fact]
    public void GetRandomElement_reaches_every_element_and_only_those()
    {
        using var world = new SceneWorld();
        var list = new[] { "a", "b", "c" };
        var seen = new HashSet<string>();
        // With three equally likely elements, the chance that 300 draws miss one is below 1e-50,
        // so a failure here points to the code and not to bad luck.
        for (int i = 0; i < 300; i++) seen.Add(list.GetRandomElement()!);
        Assert.Equal(new HashSet<string>(list), seen);
        Assert.Equal("only", new[] { "only" }.GetRandomElement());
        Assert.Null(Array.Empty<string>().GetRandomElement());
        Assert.Null(((IReadOnlyList<string>?)null).GetRandomElement());
    }

    [Fact]
    public void FirstOrAny()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal("b", list.FirstOrAny(s => s == "b"));
        Assert.Equal("a", list.FirstOrAny(s => s == "z"));       // nothing matches: the first
        Assert.Null(new List<string>().FirstOrAny(_ => true));
        // The default of int is 0, so for value types this result cannot be told apart from a
        // found 0.
        Assert.Equal(0, new List<int>().FirstOrAny(_ => false));
        // Unlike the index and random helpers, this one rejects a null list. The parameter name is
        // checked to show which argument was refused.
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => ((List<string>)null!).FirstOrAny(_ => true)).ParamName);
        Assert.Equal("predicate", Assert.Throws<ArgumentNullException>(() => list.FirstOrAny(null!)).ParamName);
    }

    /// <summary>
    /// A lazy sequence without a Count. IsNullOrEmpty can answer for it only by starting to
    /// enumerate, which the plain list cases would not exercise.
    /// </summary>
    private static IEnumerable<int> Yield(int count)
    {
        for (int i = 0; i < count; i++) yield return i;
    }

    [Fact]
    public void IsNullOrEmpty()
    {
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.True(Yield(0).IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
        Assert.False(Yield(2).IsNullOrEmpty());
        Assert.False(new Queue<int>([3]).IsNullOrEmpty());
    }

    [Fact]
    public void AddAndSort_with_a_comparison_and_with_a_comparer()
    {
        var ascending = new List<int> { 1, 3, 5 };
        // The list is changed in place; nothing is returned, and the caller's own list is what
        // gets compared.
        ascending.AddAndSort(4, (a, b) => a.CompareTo(b));
        Assert.Equal([1, 3, 4, 5], ascending);

        var descending = new List<int> { 5, 3, 1 };
        descending.AddAndSort(4, Comparer<int>.Create((a, b) => b.CompareTo(a)));
        Assert.Equal([5, 4, 3, 1], descending);

        var unsorted = new List<int> { 9, 2 };
        // Sliding 5 into its place would leave 9 and 2 in the wrong order. The expected 2, 5, 9
        // requires a sort of all elements.
        unsorted.AddAndSort(5, (a, b) => a.CompareTo(b));   // the whole list is sorted
        Assert.Equal([2, 5, 9], unsorted);
    }

    [Fact]
    public void DequeueEnqueue_moves_the_front_to_the_back()
    {
        var queue = new Queue<string>(["a", "b", "c"]);
        // The item is returned and stays in the queue, so the length does not change; with a
        // single item the queue looks the same afterwards.
        Assert.Equal("a", queue.DequeueEnqueue());
        Assert.Equal(["b", "c", "a"], queue);
        var single = new Queue<string>(["x"]);
        Assert.Equal("x", single.DequeueEnqueue());
        Assert.Equal(["x"], single);
        // Nothing can be rotated in an empty queue, and the exception is the one Queue itself
        // throws from Dequeue.
        Assert.Throws<InvalidOperationException>(() => new Queue<string>().DequeueEnqueue());
    }

    [Fact]
    public void EnqueueFirst_puts_the_item_in_front()
    {
        var queue = new Queue<string>(["a", "b"]);
        // A Queue can add only at its back, so the older items have to go round behind the new
        // one. The same instance must end up in the right order, since callers keep their
        // reference to it.
        queue.EnqueueFirst("x");
        Assert.Equal(["x", "a", "b"], queue);
        var empty = new Queue<string>();
        empty.EnqueueFirst("x");
        Assert.Equal(["x"], empty);
    }

    [Fact]
    public void TryRemoveFirst_removes_only_the_first_match_and_keeps_the_order()
    {
        var queue = new Queue<string>(["a", "b", "c", "b"]);
        // The second b has to survive, so matching must stop after the first hit while the
        // remaining items still keep their places.
        Assert.True(queue.TryRemoveFirst(s => s == "b"));
        Assert.Equal(["a", "c", "b"], queue);

        // A search without a hit passes over every item, and the order must be intact afterwards.
        Assert.False(queue.TryRemoveFirst(s => s == "z"));
        Assert.Equal(["a", "c", "b"], queue);

        Assert.False(((Queue<string>?)null).TryRemoveFirst(_ => true));
        // A missing predicate counts as no match rather than an error; the count of 3 below
        // confirms that nothing was taken out.
        Assert.False(queue.TryRemoveFirst(null));
        Assert.Equal(3, queue.Count);
    }

    // ---- notifications ----

    private sealed class Listener
    {
        public readonly List<string> Calls;
        public Listener(List<string> calls) => Calls = calls;
        /// <summary>
        /// Both methods have the same signature, so a delegate to one differs from a delegate to
        /// the other by method alone, and two instances differ by target alone.
        /// </summary>
        public void OnUnlocked() => Calls.Add("listener");
        public void Other() => Calls.Add("other");
    }

    private static int _staticCalls;
    /// <summary>
    /// A delegate to a static method has a null Target, so the comparison has to work without an
    /// instance.
    /// </summary>
    private static void StaticHandler() => _staticCalls++;

    [Fact]
    public void SubscribeAsFirst_on_an_empty_notification_leaves_just_the_new_handler()
    {
        Action? notification = null;
        int runs = 0;
        // Delegates are immutable, so putting a handler in front builds a new delegate. The field
        // is passed by ref for the result to reach it, and it may be null beforehand.
        EventExtensions.SubscribeAsFirst(ref notification, () => runs++);
        Assert.NotNull(notification);
        Assert.Single(notification!.GetInvocationList());
        notification();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void SubscribeAsFirst_runs_the_new_handler_before_the_others_in_their_order()
    {
        var calls = new List<string>();
        Action<int>? notification = null;
        notification += _ => calls.Add("one");
        notification += _ => calls.Add("two");
        // The handlers already there keep their own order behind the new one, as a delegate runs
        // its invocation list from front to back.
        EventExtensions.SubscribeAsFirst(ref notification, _ => calls.Add("first"));
        notification!(1);
        Assert.Equal(["first", "one", "two"], calls);
    }

    [Fact]
    public void ContainsHandler_compares_method_and_target()
    {
        var calls = new List<string>();
        var a = new Listener(calls);
        var b = new Listener(calls);
        Action? notification = null;
        notification += a.OnUnlocked;
        notification += StaticHandler;

        // Delegates compare by method and target, not by reference, so a freshly made one is
        // found. Code that wants to avoid subscribing twice can therefore pass a new method group.
        Assert.True(notification.ContainsHandler(new Action(a.OnUnlocked)));   // a new delegate, same method and target
        Assert.False(notification.ContainsHandler(new Action(b.OnUnlocked)));  // same method, another target
        Assert.False(notification.ContainsHandler(new Action(a.Other)));       // same target, another method
        Assert.True(notification.ContainsHandler(new Action(StaticHandler)));
        Assert.False(notification.ContainsHandler(null));
        Assert.False(((Action?)null).ContainsHandler(new Action(a.OnUnlocked)));
    }

    [Fact]
    public void ContainsListener_finds_a_method_name_on_a_target()
    {
        var calls = new List<string>();
        var a = new Listener(calls);
        var b = new Listener(calls);
        Action? onDropZoneUnlocked = a.OnUnlocked;

        // The method is given as text, so renaming OnUnlocked in Listener would break this check
        // without a compile error.
        Assert.True(onDropZoneUnlocked.ContainsListener(a, "OnUnlocked"));
        Assert.False(onDropZoneUnlocked.ContainsListener(a, "Other"));
        Assert.False(onDropZoneUnlocked.ContainsListener(b, "OnUnlocked"));
        // A null target finds nothing here, since the one handler in the list belongs to an
        // instance.
        Assert.False(onDropZoneUnlocked.ContainsListener(null, "OnUnlocked"));
        Assert.False(((Action?)null).ContainsListener(a, "OnUnlocked"));
    }

    // ---- JSON ----

    private sealed class Tuning
    {
        public BuildingType buildingType;
        /// <summary>
        /// This default and the 4 below differ from the zero values of their types, so a test can
        /// tell a kept initializer from a member reset while reading.
        /// </summary>
        public BankType bankType = BankType.Bank2;
        public int maxCustomerCount = 4;
        /// <summary>
        /// Must exist from the start: the tests fill it with a collection initializer, which adds
        /// to the present list and would throw on null.
        /// </summary>
        public List<CurrencyType> currencies = new();
        public Dictionary<string, int> perBuilding = new();
        public string? note = null;
    }

    [Fact]
    public void CopyJson_writes_indented_snake_case_json_with_data_names_to_the_clipboard()
    {
        string? clipboard = null;
        // Replaces the real clipboard with a local variable. The hook is static, so the finally
        // block clears it, or later copies would still be written into this test.
        JsonExtensions.ClipboardWriter = text => clipboard = text;
        try
        {
            var tuning = new Tuning
            {
                buildingType = BuildingType.LaundryMachine,
                currencies = { CurrencyType.GoldBar, CurrencyType.Money },
                perBuilding = { ["CheckOut_1"] = 3 },
            };
            string json = tuning.CopyJson();

            Assert.Equal(json, clipboard);
            // Requires a line break and two spaces before the name, so compact output would fail
            // even with the right content.
            Assert.Contains(Environment.NewLine + "  \"building_type\": \"laundry\"", json);   // indented
            Assert.Contains("\"bank_type\": \"bank_2\"", json);
            Assert.Contains("\"max_customer_count\": 4", json);
            Assert.Contains("\"gold_bar\"", json);
            Assert.Contains("\"CheckOut_1\": 3", json);   // dictionary keys unchanged
            // Searches the entire text, so no other name or value in the sample may contain this
            // word.
            Assert.DoesNotContain("note", json);          // nulls left out
        }
        finally
        {
            JsonExtensions.ClipboardWriter = null;
        }
    }

    [Fact]
    public void FetchFromJson_reads_back_what_CopyJson_wrote()
    {
        var tuning = new Tuning { buildingType = BuildingType.NewCallDesk4, bankType = BankType.Bank4, maxCustomerCount = 9, currencies = { CurrencyType.DigiMoney } };
        // The round trip uses only the returned string and sets no clipboard writer here. Each
        // value chosen differs from the default in Tuning, so a member that was not read would
        // show.
        Assert.True(tuning.CopyJson().FetchFromJson(out Tuning? back));
        Assert.NotNull(back);
        Assert.Equal(BuildingType.NewCallDesk4, back!.buildingType);
        Assert.Equal(BankType.Bank4, back.bankType);
        Assert.Equal(9, back.maxCustomerCount);
        Assert.Equal([CurrencyType.DigiMoney], back.currencies);
    }

    [Fact]
    public void FetchFromJson_ignores_unknown_members_and_keeps_defaults_for_missing_ones()
    {
        // The object is constructed with its initializers before the JSON is applied, which is why
        // absent members keep Bank2 and 4.
        Assert.True("{\"building_type\":\"vault\",\"unknown_member\":[1,2]}".FetchFromJson(out Tuning? t));
        Assert.Equal(BuildingType.Vault, t!.buildingType);
        Assert.Equal(BankType.Bank2, t.bankType);
        Assert.Equal(4, t.maxCustomerCount);
    }

    /// <summary>
    /// Covers wrong values, broken syntax and input that yields no object. The text null is valid
    /// JSON, but it produces nothing and so counts as a failure too.
    /// </summary>
    [Theory]
    [InlineData("{\"building_type\":\"laundry_machine\"}")]  // not a data name
    [InlineData("{\"bank_type\":\"bank_9\"}")]
    [InlineData("{\"max_customer_count\":\"many\"}")]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void FetchFromJson_gives_the_default_when_reading_fails_or_yields_nothing(string? json)
    {
        // Reading errors must come back as false with a null result; an exception that escaped
        // would fail the row.
        Assert.False(json.FetchFromJson(out Tuning? t));
        Assert.Null(t);
    }

    [Fact]
    public void Enum_data_names_both_ways_under_the_conventions()
    {
        var settings = JsonConventions.Create();
        // Going through every member ties the JSON text to GetEnumMemberValue in both directions.
        // Two members with different values but one data name would fail, because that text can
        // read back as just one of them.
        foreach (var building in Enum.GetValues<BuildingType>())
        {
            string json = JsonConvert.SerializeObject(building, settings);
            Assert.Equal("\"" + building.GetEnumMemberValue() + "\"", json);
            Assert.Equal(building, JsonConvert.DeserializeObject<BuildingType>(json, settings));
        }
        // Under the bare settings an unknown name throws; turning that into false is the work of
        // FetchFromJson.
        Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<BankType>("\"bank_5\"", settings));
        Assert.Equal(BankType.Bank3, JsonConvert.DeserializeObject<BankType>("2", settings));   // integers still read
        // What the converter also accepts: member names, case-insensitive matches, numbers that are no member.
        Assert.Equal(BuildingType.LaundryMachine, JsonConvert.DeserializeObject<BuildingType>("\"LaundryMachine\"", settings));
        Assert.Equal(BuildingType.LaundryMachine, JsonConvert.DeserializeObject<BuildingType>("\"LAUNDRY\"", settings));
        Assert.Equal((BuildingType)99, JsonConvert.DeserializeObject<BuildingType>("99", settings));
        // Reading the output back as a string gives 99 whether the number was written with quotes
        // or without, so the check does not depend on that detail.
        Assert.Equal("99", JsonConvert.DeserializeObject<string>(JsonConvert.SerializeObject((BuildingType)99, settings)));
    }

    /// <summary>
    /// The type is written out in full because System.Numerics is not among the usings here.
    /// </summary>
    [Fact]
    public void ToVector3_of_a_triple() =>
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), (1f, 2f, 3f).ToVector3());
}
