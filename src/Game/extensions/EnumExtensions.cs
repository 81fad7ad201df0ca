using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Extensions;

/// <summary>
/// Enumeration helpers: data names, from which remote-configuration and save keys are
/// built, and the scene-type and bank-type mappings.
/// </summary>
public static partial class EnumExtensions
{
    /// <summary>
    /// The value's data name when its member declares one (<see cref="EnumMemberAttribute"/>), otherwise
    /// the member's name; for a number that is no member, its decimal text.
    /// </summary>
    public static string GetEnumMemberValue<T>(this T value) where T : struct, Enum =>
        DataNames<T>.Names.TryGetValue(value, out var name)
            ? name
            : value.ToString("D");

    /// <summary>The non-generic form, for a boxed enumeration value.</summary>
    public static string GetEnumMemberValue(this Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var names = BoxedNames.GetOrAdd(value.GetType(), ReadNames);
        return names.TryGetValue(value, out var name) ? name : value.ToString("D");
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<Enum, string>> BoxedNames = new();

    private static Dictionary<Enum, string> ReadNames(Type enumType)
    {
        var names = new Dictionary<Enum, string>();
        foreach (var field in enumType.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var value = (Enum)field.GetValue(null)!;
            // Two members with one value: the first declared wins, as with the enum's own name.
            names.TryAdd(value, DataNameOf(field));
        }
        return names;
    }

    private static string DataNameOf(FieldInfo field) =>
        field.GetCustomAttribute<EnumMemberAttribute>() is { IsValueSetExplicitly: true, Value: { } dataName }
            ? dataName
            : field.Name;

    private static class DataNames<T> where T : struct, Enum
    {
        public static readonly Dictionary<T, string> Names = Build();

        private static Dictionary<T, string> Build()
        {
            var names = new Dictionary<T, string>();
            foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                names.TryAdd((T)field.GetValue(null)!, DataNameOf(field));
            }
            return names;
        }
    }

    /// <summary>The scene of a bank; banks without a scene of their own play in the first bank's.</summary>
    public static SceneType GetSceneType(this BankType bank) => bank switch
    {
        BankType.Bank2 => SceneType.Bank2,
        BankType.Bank3 => SceneType.Bank3,
        _ => SceneType.Bank1,
    };

    /// <summary>
    /// The bank whose map shows the farm: hair salon, boutique and hospital the second bank's; mall,
    /// hotel and office the third's; every other value the first's.
    /// </summary>
    public static BankType GetBankType(this FarmType farm) => farm switch
    {
        FarmType.HairSalon or FarmType.Boutique or FarmType.Hospital => BankType.Bank2,
        FarmType.Mall or FarmType.Hotel or FarmType.Office => BankType.Bank3,
        _ => BankType.Bank1,
    };

    public static bool IsPlayableScene(this SceneType scene) =>
        scene is SceneType.Bank1 or SceneType.Bank2 or SceneType.Bank3;

    public static bool IsSideScene(this SceneType scene) =>
        scene is SceneType.MapSelection or SceneType.DigiMerge;
}

public static partial class EnumExtensions
{
    /// <summary>Only the first three banks have scenes; a later bank is not played in another's.</summary>
    public static bool HasOwnScene(this BankType bank) => bank is BankType.Bank1 or BankType.Bank2 or BankType.Bank3;
}
