namespace Vesperin.Toolkit;

/// <summary>
/// Bits of masks in three widths. In the 64-bit operations a 32-bit second mask acts on the low 32 bits only; the
/// 32-bit ones take the index modulo 32; the 8-bit ones cut the result to 8 bits.
/// </summary>
public static class BitmaskUtility
{
    public static long SetBit(long mask, int index) => mask | (1L << index);

    public static long UnsetBit(long mask, int index) => mask & ~(1L << index);

    public static long ToggleBit(long mask, int index, bool enable) => enable ? SetBit(mask, index) : UnsetBit(mask, index);

    public static bool IsBitSet(long mask, int index) => (mask & (1L << index)) != 0;

    public static long SetBits(long mask1, int mask2) => mask1 | Low(mask2);

    public static long UnsetBits(long mask1, int mask2) => mask1 & ~Low(mask2);

    public static long ToggleBits(long mask1, int mask2, bool enable) => enable ? SetBits(mask1, mask2) : UnsetBits(mask1, mask2);

    public static int SetBit(int mask, int index) => mask | (1 << (index & 31));

    public static int UnsetBit(int mask, int index) => mask & ~(1 << (index & 31));

    public static int ToggleBit(int mask, int index, bool enable) => enable ? SetBit(mask, index) : UnsetBit(mask, index);

    public static bool IsBitSet(int mask, int index) => (mask & (1 << (index & 31))) != 0;

    public static int SetBits(int mask1, int mask2) => mask1 | mask2;

    public static int UnsetBits(int mask1, int mask2) => mask1 & ~mask2;

    public static int ToggleBits(int mask1, int mask2, bool enable) => enable ? SetBits(mask1, mask2) : UnsetBits(mask1, mask2);

    public static byte SetBit(byte mask, int index) => (byte)(mask | (1 << (index & 31)));

    public static byte UnsetBit(byte mask, int index) => (byte)(mask & ~(1 << (index & 31)));

    public static byte ToggleBit(byte mask, int index, bool enable) => enable ? SetBit(mask, index) : UnsetBit(mask, index);

    public static bool IsBitSet(byte mask, int index) => (mask & (1 << (index & 31))) != 0;

    public static byte SetBits(byte mask1, int mask2) => (byte)(mask1 | mask2);

    public static byte UnsetBits(byte mask1, int mask2) => (byte)(mask1 & ~mask2);

    public static byte ToggleBits(byte mask1, int mask2, bool enable) => enable ? SetBits(mask1, mask2) : UnsetBits(mask1, mask2);

    /// <summary>A 32-bit mask as the low half of a 64-bit one, the high half clear.</summary>
    private static long Low(int mask) => (long)(uint)mask;
}
