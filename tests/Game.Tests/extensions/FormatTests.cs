/*
 * Pins down the results of the format, text, version, range and random helpers, mostly as tables
 * of inputs and expected values. The helpers are called directly, without a running game; the
 * tests that draw from a pair of numbers create a SceneWorld first, while Rng is tested on an
 * instance of its own. The rounding rules differ between the formats, so an expected value from
 * one table does not carry over to another.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>Amount formats, decimals, time texts, text helpers and number helpers.</summary>
public class FormatTests
{
    /// <summary>
    /// Below 10,000 the number stays plain, from there it is shown in thousands, and from 1,000,000
    /// in millions, the largest unit. The unit is chosen before rounding, which is why 999,999
    /// reads 1000K and not 1M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999, "9999")]
    [InlineData(10_000, "10K")]
    [InlineData(10_049, "10K")]
    [InlineData(12_345, "12.3K")]        // floored to 12.34, shown 12.3
    [InlineData(12_399, "12.4K")]        // floored to 12.39, rounded to 12.4
    [InlineData(123_420, "123.4K")]
    [InlineData(999_999, "1000K")]       // 999.99 rounds up to 1000
    [InlineData(1_000_000, "1M")]
    [InlineData(1_999_999, "2M")]
    [InlineData(2_500_000, "2.5M")]
    [InlineData(int.MaxValue, "2147.5M")]
    [InlineData(-50_000, "-50000")]      // negative amounts stay plain
    [InlineData(-5, "-5")]
    public void ToKiloFormat_of_an_integer(int n, string expected) => Assert.Equal(expected, n.ToKiloFormat());

    /// <summary>
    /// The limits are those of the integer version, but small amounts keep one decimal. Here a tie
    /// goes up, 2.25 to 2.3, whereas ToFormattedString gives 2.2.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(2.25f, "2.3")]           // one decimal at most
    [InlineData(2.04f, "2")]
    [InlineData(9_999.5f, "9999.5")]
    [InlineData(10_000f, "10K")]
    [InlineData(12_345f, "12.3K")]
    [InlineData(999_999f, "1000K")]
    [InlineData(1_000_000f, "1M")]
    [InlineData(2_500_000f, "2.5M")]
    [InlineData(-50_000f, "-50000")]
    public void ToKiloFormat_of_a_float(float n, string expected) => Assert.Equal(expected, n.ToKiloFormat());

    /// <summary>
    /// Both numbers are taken to two decimals, and the one that needs more sets the count for the
    /// result. So 1.5 beside 2.25 is written 1.50, and 3 beside 2.5 is written 3.0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2.25f, "1.50")]    // same decimals as the next value
    [InlineData(2.25f, 1.5f, "2.25")]
    [InlineData(3f, 4f, "3")]
    [InlineData(3f, 2.5f, "3.0")]
    [InlineData(2.5f, 3f, "2.5")]
    [InlineData(1.234f, 0f, "1.23")]
    [InlineData(1.239f, 1f, "1.24")]
    [InlineData(0.125f, 0f, "0.12")]     // a true tie rounds to even
    [InlineData(0.375f, 0f, "0.38")]
    [InlineData(2f, 0.001f, "2")]        // 0.001 rounds to 0: no decimals
    [InlineData(-1.5f, 2f, "-1.5")]
    public void HandleDecimalDueValueString(float value, float other, string expected) =>
        Assert.Equal(expected, value.HandleDecimalDueValueString(other));

    /// <summary>
    /// At most one decimal, and none when it would be zero. Ties go to the even digit: 0.25 is 2.5
    /// tenths and gives 0.2, 0.75 is 7.5 tenths and gives 0.8.
    /// </summary>
    [Theory]
    [InlineData(2f, "2")]
    [InlineData(2.25f, "2.2")]           // 22.5 rounds to even
    [InlineData(0.25f, "0.2")]
    [InlineData(0.75f, "0.8")]
    [InlineData(1.96f, "2")]
    [InlineData(-1.5f, "-1.5")]
    [InlineData(0.04f, "0")]
    [InlineData(-0.04f, "0")]            // no "-0"
    [InlineData(123.45f, "123.4")]
    public void ToFormattedString(float v, string expected) => Assert.Equal(expected, v.ToFormattedString());

    /// <summary>
    /// Minutes are not carried over into hours, so 3,725 seconds are 62 minutes and 5 seconds.
    /// Negative input is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(10, "00:10")]
    [InlineData(65, "01:05")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(3_725, "62:05")]
    [InlineData(-5, "00:00")]            // not "00:0-5"
    public void IntToFormattedTime(int seconds, string expected) => Assert.Equal(expected, seconds.IntToFormattedTime());

    /// <summary>
    /// Two units are shown: hours and minutes if the hour part is above zero, otherwise minutes and
    /// seconds. With the days left out, 24 hours and 5 minutes have an hour part of 0 and read 05m
    /// 00s.
    /// </summary>
    [Theory]
    [InlineData(0, "00m 00s")]
    [InlineData(59, "00m 59s")]
    [InlineData(90 * 60, "01h 30m")]
    [InlineData(3_599, "59m 59s")]
    [InlineData(3_600, "01h 00m")]
    [InlineData(23 * 3_600 + 59 * 60 + 59, "23h 59m")]
    [InlineData(25 * 3_600, "01h 00m")]   // days are not shown
    [InlineData(24 * 3_600 + 5 * 60, "05m 00s")]
    public void GetDateTimeString(int seconds, string expected)
    {
        Assert.Equal(expected, OtherExtensions.GetDateTimeString(seconds));
        // The overload for a TimeSpan has to agree with the one for whole seconds.
        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).GetDateTimeString());
    }

    /// <summary>
    /// Tokens may repeat and stand in any order: with 1 and 2, the second template gives 2, 1, 1.
    /// Unknown tokens stay as they are.
    /// </summary>
    [Theory]
    [InlineData("from <t1> to <t2>", 3, 5, "from 3 to 5")]
    [InlineData("<t2><t1><t1>", 1, 2, "211")]
    [InlineData("<t1>", -4, 0, "-4")]
    [InlineData("no tokens, <t3>", 1, 2, "no tokens, <t3>")]
    [InlineData("", 1, 2, "")]
    public void ReplaceTValues(string template, int t1, int t2, string expected) =>
        Assert.Equal(expected, template.ReplaceTValues(t1, t2));

    /// <summary>
    /// The phrase itself is kept and only what follows it is cut. A phrase that is missing, empty
    /// or null leaves the text unchanged, and a null text gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Capacity is 5 from 3", "is 5", "Capacity is 5")]
    [InlineData("aXbX", "X", "aX")]             // the first occurrence
    [InlineData("a.b.c", ".", "a.")]            // the phrase is literal, not a pattern
    [InlineData("Is it is", "is", "Is it is")]  // case-sensitive
    [InlineData("abc", "z", "abc")]
    [InlineData("abc", "", "abc")]
    [InlineData("", "x", "")]
    [InlineData(null, "x", null)]
    [InlineData("abc", null, "abc")]
    public void TruncateAfterWord(string? text, string? phrase, string? expected) =>
        Assert.Equal(expected, text.TruncateAfterWord(phrase));

    /// <summary>
    /// The first differing part decides, and without a difference the answer is false. Empty or
    /// null versions are not bigger than anything tested here.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.5", true)]       // numbers, not texts
    [InlineData("1.9.5", "1.10.0", false)]
    [InlineData("1.2.3.9", "1.2.3.1", false)]   // only the first three parts count
    [InlineData("1.2", "1.2.0", false)]         // a matching shorter list is not bigger
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("1.0.1", "1.0.0", true)]
    [InlineData("2.0.0", "1.99.99", true)]
    [InlineData("1.0.0", "1.0.1", false)]
    [InlineData("", "1.0.0", false)]
    [InlineData(null, null, false)]
    [InlineData("1.x.3", "1.2", true)]          // "x" is dropped, so 3 is compared with 2
    public void IsBiggerSemantic(string? a, string? b, bool expected) => Assert.Equal(expected, a.IsBiggerSemantic(b));

    /// <summary>
    /// A part that is not a whole number is left out, not read as zero, so the parts after it move
    /// up. In 10.0.1-beta the last part is 1-beta, which leaves 10 and 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", new[] { 1, 2, 3 })]
    [InlineData("1.x.3", new[] { 1, 3 })]
    [InlineData("1..2", new[] { 1, 2 })]
    [InlineData("10.0.1-beta", new[] { 10, 0 })]
    [InlineData("", new int[0])]
    public void ToVersionIntegerList(string text, int[] expected) => Assert.Equal(expected, text.ToVersionIntegerList());

    /// <summary>
    /// The value keeps its relative place in the range: 2.5 is a quarter of the way from 0 to 10,
    /// and a quarter of the way from 1 down to 0 is 0.75. Without the clamp, 15 goes on to 1.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 1f, true, 0.5f)]
    [InlineData(15f, 0f, 10f, 0f, 1f, true, 1f)]
    [InlineData(15f, 0f, 10f, 0f, 1f, false, 1.5f)]
    [InlineData(-5f, 0f, 10f, 0f, 1f, true, 0f)]
    [InlineData(2.5f, 0f, 10f, 1f, 0f, true, 0.75f)]     // falling target range
    [InlineData(20f, 0f, 10f, 1f, 0f, true, 0f)]         // clamped between the smaller and the larger end
    [InlineData(-5f, 0f, 10f, 1f, 0f, true, 1f)]
    [InlineData(5f, 3f, 3f, 0f, 1f, true, 0f)]           // empty source range: yMin, no division
    [InlineData(5f, 3f, 3f, 7f, 1f, false, 7f)]
    [InlineData(5f, 1f, 1.0000001f, 2f, 7f, true, 2f)]   // equal within the relative tolerance
    public void ReMap_of_floats(float x, float xMin, float xMax, float yMin, float yMax, bool clamp, float expected)
    {
        float result = x.ReMap(xMin, xMax, yMin, yMax, clamp);
        Assert.False(float.IsNaN(result));
        Assert.Equal(expected, result, 5);
    }

    /// <summary>
    /// The division has to be done in floating point; whole numbers would turn 3 of 4 into 0
    /// instead of 0.75. In the last case, a quarter of the way from 10 down to 2 is 8.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3, 0f, 1f, true, 0f)]              // no division by a zero range
    [InlineData(3, 0, 4, 0f, 1f, true, 0.75f)]
    [InlineData(8, 0, 4, 0f, 1f, true, 1f)]
    [InlineData(8, 0, 4, 0f, 1f, false, 2f)]
    [InlineData(1, 0, 4, 10f, 2f, true, 8f)]
    public void ReMap_of_integers(int x, int xMin, int xMax, float yMin, float yMax, bool clamp, float expected) =>
        Assert.Equal(expected, x.ReMap(xMin, xMax, yMin, yMax, clamp), 5);

    /// <summary>
    /// Only the part along the segment counts. The point (5, 3) lies beside the middle of a segment
    /// from 0 to 10 on X and gives 0.5, whatever its Y.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 0.5f)]
    [InlineData(15f, 0f, 1.5f)]   // not clamped
    [InlineData(-5f, 9f, -0.5f)]
    [InlineData(0f, 0f, 0f)]
    public void GetNormalizedPositionBetween(float px, float py, float expected) =>
        Assert.Equal(expected, new Vector3(px, py, 2f).GetNormalizedPositionBetween(new Vector3(0, 0, 2), new Vector3(10, 0, 2)), 5);

    /// <summary>
    /// Start and end coincide, so the segment's length is zero and dividing by it has to be
    /// avoided.
    /// </summary>
    [Fact]
    public void GetNormalizedPositionBetween_a_point_segment_is_0_not_NaN() =>
        Assert.Equal(0f, new Vector3(1, 2, 3).GetNormalizedPositionBetween(Vector3.One, Vector3.One));

    /// <summary>
    /// The index is moved to the nearest valid one, so with three items -1 becomes 0 and 5 becomes
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 0)]
    [InlineData(1, 3, 1)]
    [InlineData(5, 3, 2)]
    [InlineData(0, 0, -1)]   // an empty collection gives -1
    [InlineData(-3, 0, -1)]
    public void MakeSafetyForIndex(int index, int count, int expected) =>
        Assert.Equal(expected, index.MakeSafetyForIndex(new int[count]));

    /// <summary>
    /// The type argument is written out because null gives the compiler nothing to infer it from.
    /// </summary>
    [Fact]
    public void MakeSafetyForIndex_of_no_collection_is_minus_1() =>
        Assert.Equal(-1, 2.MakeSafetyForIndex<int>(null));

    [Fact]
    public void GetRandomInt_gives_one_of_the_two_numbers_never_one_between()
    {
        using var world = new SceneWorld();
        var seen = new HashSet<int>();
        // With 500 draws both numbers are all but certain to turn up, and the set would also show
        // any number in between.
        for (int i = 0; i < 500; i++) seen.Add((3, 7).GetRandomInt());
        Assert.Equal(new HashSet<int> { 3, 7 }, seen);
    }

    [Fact]
    public void GetRandomFloat_stays_between_the_two_numbers_in_either_order()
    {
        using var world = new SceneWorld();
        for (int i = 0; i < 1000; i++)
        {
            float up = new Vector2(2f, 5f).GetRandomFloat();
            // The larger number comes first here, so the helper must not rely on X being the lower
            // end.
            float down = new Vector2(5f, 2f).GetRandomFloat();
            Assert.InRange(up, 2f, 5f);
            Assert.InRange(down, 2f, 5f);
        }
        Assert.Equal(4f, new Vector2(4f, 4f).GetRandomFloat());
    }

    [Fact]
    public void Rng_replays_its_sequence_after_a_reseed_and_keeps_to_its_ranges()
    {
        var rng = new Rng(7);
        var first = Enumerable.Range(0, 20).Select(_ => rng.Range(0, 100)).ToArray();
        // Seeding again with the same number has to put the generator back at its start, so the
        // next twenty draws repeat the first twenty.
        rng.Seed(7);
        var second = Enumerable.Range(0, 20).Select(_ => rng.Range(0, 100)).ToArray();
        Assert.Equal(first, second);

        Assert.Equal(5, rng.Range(5, 5));     // empty integer range: its start
        Assert.Equal(5, rng.Range(5, 2));
        for (int i = 0; i < 2000; i++)
        {
            // The upper end of an integer range is not drawn, so -3 to 3 gives 2 at most.
            Assert.InRange(rng.Range(-3, 3), -3, 2);
            Assert.InRange(rng.Value, 0f, 1f);
            // A squared length of at most 1 puts the point within radius 1, with no square root
            // needed.
            Assert.InRange(rng.InsideUnitSphere.LengthSquared(), 0f, 1f);
            Assert.InRange(rng.InsideUnitCircle.LengthSquared(), 0f, 1f);
        }
    }
}
