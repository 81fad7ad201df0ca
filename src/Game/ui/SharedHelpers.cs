using Drovane.Engine;
using Newtonsoft.Json.Converters;

namespace Drovane.Game.UI;

/// <summary>The hook called when the app comes back from pause and after every full-screen ad; the desktop's audio needs nothing then.</summary>
public static class AudioSessionHandler
{
    public static void ResetAudio()
    {
    }
}

/// <summary>Creates settings assets for the JSON reader: a fresh instance of the asked type when it is a <typeparamref name="T"/>, else none.</summary>
public sealed class SoConverter<T> : CustomCreationConverter<T> where T : Settings
{
    public override T Create(Type objectType) =>
        typeof(T).IsAssignableFrom(objectType) && !objectType.IsAbstract ? (T)System.Activator.CreateInstance(objectType)! : null!;
}

/// <summary>A test button that credits money.</summary>
public sealed class EconomyCheater : Component
{
    public const int Amount = 50;

    public void EarnFiftyMoney() => CurrencyManager.EarnCurrency(CurrencyType.Money, Amount);
}
