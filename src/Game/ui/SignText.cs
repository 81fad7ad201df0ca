using Drovane.Game.Bank;

namespace Drovane.Game.UI;

/// <summary>The names buildings carry on their signs: their display names, written as names.</summary>
public static class SignText
{
    /// <summary>"first atm" reads "First ATM" on the machine.</summary>
    public static string NameOf(BuildingType type) => AsName(type.GetUIName());

    /// <summary>Every word capitalised; initialisms in capitals.</summary>
    public static string AsName(string text)
    {
        var words = text.Split(' ');
        for (int i = 0; i < words.Length; i++)
        {
            var w = words[i];
            if (w.Length == 0) continue;
            words[i] = w.Equals("atm", StringComparison.OrdinalIgnoreCase) ? "ATM" : char.ToUpperInvariant(w[0]) + w[1..];
        }
        return string.Join(' ', words);
    }
}
