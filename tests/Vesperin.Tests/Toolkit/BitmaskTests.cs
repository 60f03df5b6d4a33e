/*
 * Pins how BitmaskUtility treats long, int and byte masks, and how EnumFlagsAttribute decodes a
 * flags value. The type of the mask argument picks the overload under test, so the suffixes, casts
 * and typed locals in these calls matter as much as the numbers.
 */
using Vesperin.Toolkit;

namespace Vesperin.Tests.Toolkit;

public class BitmaskTests
{
    [Flags]
    private enum Sides
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 4,
        Bottom = 8,
    }

    [Fact]
    public void Sixty_four_bit_masks_address_every_bit_and_a_thirty_two_bit_second_mask_only_the_low_half()
    {
        // Only bits in the upper half are set, so a change to them by a 32-bit second mask would
        // show.
        long high = unchecked((long)0xF0F0_0000_0000_0000UL);

        Assert.Equal(1L << 40, BitmaskUtility.SetBit(0L, 40));
        Assert.True(BitmaskUtility.IsBitSet(1L << 63, 63));
        Assert.Equal(0L, BitmaskUtility.UnsetBit(1L << 40, 40));
        // The int -1 must act as 0xFFFFFFFF: sign-extended to 64 bits it would clear the upper
        // half too and give 0.
        Assert.Equal(high, BitmaskUtility.UnsetBits(high | 0xFF, -1));
        Assert.Equal(high | 0xFFFF_FFFFL, BitmaskUtility.SetBits(high, -1));
        Assert.Equal(high | 0x10, BitmaskUtility.ToggleBits(high, 0x10, true));
        Assert.Equal(1L << 5, BitmaskUtility.ToggleBit(0L, 5, true));
    }

    /// <summary>
    /// An index counts modulo 32, so 35 addresses bit 3 and yields 8; clearing bit 31 of -1 leaves
    /// int.MaxValue.
    /// </summary>
    public static TheoryData<int, int, bool, int> ThirtyTwo => new()
    {
        // mask, index, enable, result
        { 0, 3, true, 8 },
        { 8, 3, false, 0 },
        { 0, 35, true, 8 },
        { -1, 31, false, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(ThirtyTwo))]
    public void Thirty_two_bit_indices_wrap_at_thirty_two(int mask, int index, bool enable, int result)
    {
        Assert.Equal(result, BitmaskUtility.ToggleBit(mask, index, enable));
        Assert.Equal(enable, BitmaskUtility.IsBitSet(result, index));
    }

    [Fact]
    public void Eight_bit_masks_are_cut_to_eight_bits()
    {
        byte mask = 0b0000_0001;

        Assert.Equal((byte)0b1000_0001, BitmaskUtility.SetBit(mask, 7));
        // Bit 8 is 256, which has nothing left in a byte, so the mask comes back unchanged.
        Assert.Equal(mask, BitmaskUtility.SetBit(mask, 8));
        Assert.Equal((byte)0, BitmaskUtility.UnsetBit(mask, 0));
        Assert.Equal((byte)0b0000_0111, BitmaskUtility.SetBits(mask, 0b0000_0110));
        Assert.Equal((byte)0b1111_1111, BitmaskUtility.SetBits(mask, 0x1FF));
        Assert.Equal((byte)0b0000_0001, BitmaskUtility.ToggleBits((byte)0b0000_0111, 0b0000_0110, false));
    }

    [Fact]
    public void Flag_values_decode_to_their_positions_names_and_whole_value()
    {
        var value = Sides.Left | Sides.Top;

        // Positions count the declared values, None included: bit 0 is position 0.
        Assert.Equal([0, 2], EnumFlagsAttribute.GetSelectedIndexes(value));
        // Positions 0 and 2 index the declared names None, Left, Right, Top, Bottom, hence None
        // and Right for Left | Top.
        Assert.Equal(["None", "Right"], EnumFlagsAttribute.GetSelectedStrings(value));
        Assert.Equal(5L, EnumFlagsAttribute.GetSelectedIndexesAsLong(value));
        Assert.Empty(EnumFlagsAttribute.GetSelectedIndexes(Sides.None));
    }
}
