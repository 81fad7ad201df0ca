namespace Drovane.Game.Extensions;

/// <summary>
/// The texts of small amounts in <see cref="StringExtensions.ToKiloFormat(int)"/> form after a fixed prefix,
/// each made once and kept, so a label that follows a count allocates nothing as the count goes up and down.
/// Below 10,000 that form is the plain digits, whatever the culture; larger amounts are formatted each time.
/// </summary>
public sealed class CountTexts
{
    public const int MaxCount = 10_000;

    /// <summary>The plain amounts, shared by the currency bars, made all at once: a balance that moves never makes one.</summary>
    public static readonly CountTexts Plain = new("", MaxCount, prefill: true);

    private readonly string _prefix;
    // Filled as counts come; a string written twice by two threads is the same text either way.
    private readonly string?[] _texts;

    public CountTexts(string prefix, int count = MaxCount, bool prefill = false)
    {
        _prefix = prefix;
        _texts = new string?[Math.Clamp(count, 0, MaxCount)];
        if (prefill)
            for (int n = 0; n < _texts.Length; n++) _texts[n] = prefix + n.ToKiloFormat();
    }

    public string Of(int n) =>
        (uint)n < (uint)_texts.Length ? _texts[n] ??= _prefix + n.ToKiloFormat() : _prefix + n.ToKiloFormat();
}
