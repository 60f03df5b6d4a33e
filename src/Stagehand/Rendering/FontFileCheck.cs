using System.Buffers.Binary;

namespace Stagehand.Rendering;

/// <summary>
/// Reads a font file's table directory before the font engine sees it: the engine reads tables lazily, so a file cut
/// short (a download that stopped, a copy to a full disk) would load and then draw nothing, or worse, later.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>Why the bytes are not a whole TTF or OTF font (or collection), or null when every table is there.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return "too short to be a font";
        }
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366 /* ttcf */)
        {
            uint fonts = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
            if (fonts == 0 || 12 + fonts * 4L > data.Length)
            {
                return "the font collection's header is cut short";
            }
            for (int i = 0; i < fonts; i++)
            {
                uint offset = BinaryPrimitives.ReadUInt32BigEndian(data[(12 + i * 4)..]);
                if (offset >= data.Length)
                {
                    return $"font {i} of the collection starts past the end of the file";
                }
                if (TableProblem(data, (int)offset) is { } problem)
                {
                    return $"font {i} of the collection: {problem}";
                }
            }
            return null;
        }
        if (tag is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
        {
            return "not a TTF or OTF font";
        }
        return TableProblem(data, 0);
    }

    private static string? TableProblem(ReadOnlySpan<byte> data, int start)
    {
        if (start + 12L > data.Length)
        {
            return "its table directory is cut short";
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        if (tables == 0 || start + 12L + tables * 16L > data.Length)
        {
            return "its table directory is cut short";
        }
        for (int i = 0; i < tables; i++)
        {
            var record = data[(start + 12 + i * 16)..];
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                string name = System.Text.Encoding.ASCII.GetString(record[..4]);
                return $"the file is truncated: its '{name}' table ends at byte {offset + length}, the file has {data.Length}";
            }
        }
        return null;
    }
}
