/*
 * Pins the rules for merging numbers and for applying a ball to a chip. Merged values come from
 * repeated 32-bit float steps and drift from their decimal names, so the tests hold exact floats,
 * shown text and a tolerant merge check side by side. Chip values are whole: halves round to the
 * even neighbour and overflow stays at the int limit.
 */
namespace Drovane.Game.Tests.Merge;

public class DigiRulesTests
{
    /// <summary>
    /// The old "+" rule doubles where the new one adds 1, so 8 counts as 3 doublings from 1, and 3,
    /// between 2 and 4, counts as 2. Multipliers count steps of 0.1 from 1.1, which makes 1.5 four.
    /// </summary>
    [Theory]
    // kind, value, old "+" rule, merged, one merge earlier, merges from the start
    [InlineData(DigiType.Increase, 3f, false, 4f, 2f, 2)]
    [InlineData(DigiType.Increase, 3f, true, 6f, 1.5f, 2)]
    [InlineData(DigiType.Increase, 8f, true, 16f, 4f, 3)]
    [InlineData(DigiType.Multiplier, 1.1f, false, 1.2f, 1f, 0)]
    [InlineData(DigiType.Multiplier, 1.5f, false, 1.6f, 1.4f, 4)]
    public void The_merge_table_steps_in_32_bit_floats(DigiType type, float value, bool old, float merged, float previous, int count)
    {
        Assert.Equal(merged, DigiRules.GetMergedValue(type, value, old), 5);
        Assert.Equal(previous, DigiRules.GetPrevMergedValue(type, value, old), 5);
        Assert.Equal(count, DigiRules.GetMergedCount(type, value, old));
    }

    [Fact]
    public void Seventeen_merges_from_1_1_hold_2_7999995_show_x2_799999_and_still_merge_with_their_like()
    {
        var a = new DigiData(DigiType.Multiplier, DigiRules.GetDefaultValue(DigiType.Multiplier));
        // b must be an object of its own: were it a itself, each pass would merge the one value
        // twice.
        var b = a.Copy();
        for (int i = 0; i < 17; i++)
        {
            a.value = DigiRules.GetMergedValue(a.digiType, a.value, false);
            b.value = DigiRules.GetMergedValue(b.digiType, b.value, false);
        }
        // In decimals 1.1 + 17 × 0.1 is 2.8; the float sum ends lower. The compare has no
        // tolerance, so a change in how the steps are added shows here.
        Assert.Equal(2.7999995f, a.value);
        Assert.Equal("x2.799999", DigiRules.GetBallValueString(a));
        Assert.True(DigiRules.AreMergeable(a, b));
    }

    [Theory]
    [InlineData(DigiType.Increase, 1f, "+1")]
    [InlineData(DigiType.Increase, 3f, "+3")]
    [InlineData(DigiType.Multiplier, 2.2f, "x2.2")]
    [InlineData(DigiType.Multiplier, 1.1f, "x1.1")]
    public void Numbers_read_as_their_sign_and_seven_digits(DigiType type, float value, string text) =>
        Assert.Equal(text, DigiRules.GetBallValueString(new DigiData(type, value)));

    [Fact]
    public void Two_x_numbers_of_1_9_merge_into_x2()
    {
        var v = DigiRules.GetMergedValue(DigiType.Multiplier, 1.9f, false);
        Assert.Equal("x2", DigiRules.GetBallValueString(new DigiData(DigiType.Multiplier, v)));
    }

    [Fact]
    public void The_tolerant_compare_merges_last_bit_neighbours_but_never_across_kinds_or_into_nothing()
    {
        float x = 1.3f;
        // Adding 1 to the bits gives the next float above 1.3. AreMergeable takes the pair, while
        // DigiData equality tells them apart.
        float next = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(x) + 1);
        Assert.True(DigiRules.AreMergeable(new DigiData(DigiType.Multiplier, x), new DigiData(DigiType.Multiplier, next)));
        Assert.False(DigiRules.AreMergeable(new DigiData(DigiType.Increase, 2f), new DigiData(DigiType.Multiplier, 2f)));
        Assert.False(DigiRules.AreMergeable(null, new DigiData(DigiType.Increase, 2f)));
        Assert.NotEqual(new DigiData(DigiType.Multiplier, x), new DigiData(DigiType.Multiplier, next));
    }

    /// <summary>
    /// 3 × 1.5 = 4.5 goes down to 4 and 5 × 1.5 = 7.5 goes up to 8, both even.
    /// </summary>
    [Theory]
    [InlineData(2, DigiType.Increase, 1f, 3)]
    [InlineData(3, DigiType.Multiplier, 1.5f, 4)]
    [InlineData(5, DigiType.Multiplier, 1.5f, 8)]
    [InlineData(7, DigiType.Multiplier, 2f, 14)]
    [InlineData(int.MaxValue, DigiType.Multiplier, 2f, int.MaxValue)]
    public void A_ball_adds_or_multiplies_a_chip_rounding_halves_to_even_and_saturating(int money, DigiType type, float ball, int expected) =>
        Assert.Equal(expected, DigiRules.GetHandledDigiValue(money, new DigiData(type, ball)));

    /// <summary>
    /// Finite values out of range stop at the nearer int limit, but positive infinity gives
    /// int.MinValue and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-3e10f, int.MinValue)]
    [InlineData(3e10f, int.MaxValue)]
    [InlineData(float.PositiveInfinity, int.MinValue)]
    [InlineData(float.NaN, 0)]
    public void The_conversion_to_int_rounds_half_to_even_and_saturates(float value, int expected) =>
        Assert.Equal(expected, DigiRules.RoundToInt(value));
}
