using System.Globalization;

namespace Vesperin.Toolkit;

/// <summary>Marks a flag enumeration field to be edited as a multi-select; also decodes such values.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumFlagsAttribute : Attribute
{
    /// <summary>The positions 0 .. (declared values - 1) whose bit is set in the value read as a 32-bit integer.</summary>
    public static List<int> GetSelectedIndexes<T>(T value) where T : struct, Enum
    {
        int bits = Convert.ToInt32(value, CultureInfo.InvariantCulture);
        int declared = Enum.GetValues<T>().Length;
        var selected = new List<int>();
        for (int i = 0; i < declared && i < 32; i++)
        {
            if ((bits & (1 << i)) != 0)
            {
                selected.Add(i);
            }
        }
        return selected;
    }

    /// <summary>The names of the declared values at the selected positions, in order.</summary>
    public static List<string> GetSelectedStrings<T>(T value) where T : struct, Enum
    {
        var names = Enum.GetNames<T>();
        return [.. GetSelectedIndexes(value).Select(i => names[i])];
    }

    public static long GetSelectedIndexesAsLong<T>(T value) where T : struct, Enum => Convert.ToInt64(value, CultureInfo.InvariantCulture);
}
