namespace Drovane.Game.Foundation;

/// <summary>
/// The texts of small amounts in <see cref="StringExtensions.ToKiloFormat(int)"/> form after a fixed prefix,
/// each made once and kept, so a label that follows a count allocates nothing as the count goes up and down.
/// Below 10,000 that form is the plain digits, whatever the culture; larger amounts are formatted each time.
/// </summary>
public sealed class CountTexts(string prefix, int count = CountTexts.MaxCount)
{
    public const int MaxCount = 10_000;

    /// <summary>The plain amounts, shared.</summary>
    public static readonly CountTexts Plain = new("");

    // Filled as counts come; a string written twice by two threads is the same text either way.
    private readonly string?[] _texts = new string?[Math.Clamp(count, 0, MaxCount)];

    public string Of(int n) =>
        (uint)n < (uint)_texts.Length ? _texts[n] ??= prefix + n.ToKiloFormat() : prefix + n.ToKiloFormat();
}
