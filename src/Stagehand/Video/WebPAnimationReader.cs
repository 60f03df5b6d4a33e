/*
 * Walks the container's chunks once, front to back, and gives either a filled Header or null with
 * the reason in the error text. Read drives the work: it checks the 12-byte file header, gathers
 * facts chunk by chunk, and judges them together only after the loop. Fill turns a short read into
 * false, and Read24 unpacks three-byte numbers. VideoClip.Open builds a clip from the result, and
 * VideoDecoder later compares the size and frame count with what the codec reports.
 */
using System.Buffers.Binary;

namespace Stagehand.Video;

/// <summary>
/// Reads an animated WebP's container without decoding any picture: the canvas size and each frame's duration come
/// from the VP8X and ANMF chunk headers, so a clip's size and length are known from a few hundred bytes of reading.
/// </summary>
internal static class WebPAnimationReader
{
    /// <summary>The same limit as for images: the headers' sizes are the file's claim, checked before anything is allocated.</summary>
    private const int MaxCanvas = Rendering.SkiaPixels.MaxImageSide;

    public readonly record struct Header(int Width, int Height, int LoopCount, int[] DurationsMilliseconds);

    /// <summary>
    /// The stream must be seekable and stand at position 0, because chunk ends are compared with
    /// absolute positions.
    /// </summary>
    public static Header? Read(Stream stream, out string? error)
    {
        Span<byte> head = stackalloc byte[12];
        if (!Fill(stream, head))
        {
            error = "too short to be a WebP file";
            return null;
        }
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WEBP"u8))
        {
            error = "not a WebP file (no RIFF/WEBP header)";
            return null;
        }
        // The stored size leaves out the first 8 bytes: a field of 100 puts the end at 108. Adding
        // in long keeps a size near the uint limit from wrapping.
        long riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(head[4..8]);
        if (riffEnd > stream.Length)
        {
            error = $"truncated: the header promises {riffEnd} bytes, the file has {stream.Length}";
            return null;
        }
        int width = 0, height = 0, loops = 0;
        bool animated = false, sawAnim = false;
        var durations = new List<int>();
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> payload = stackalloc byte[16];
        while (stream.Position + 8 <= riffEnd)
        {
            if (!Fill(stream, chunk))
            {
                break;
            }
            var fourcc = chunk[..4];
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..8]);
            // Chunks are padded to an even length, so a 15-byte payload puts the next chunk 16
            // bytes on. The bounds check below uses the unpadded size, so a missing last pad byte
            // is accepted.
            long next = stream.Position + size + (size & 1);
            if (stream.Position + size > riffEnd)
            {
                error = $"truncated: chunk '{System.Text.Encoding.ASCII.GetString(fourcc)}' runs past the end of the file";
                return null;
            }
            if (fourcc.SequenceEqual("VP8X"u8))
            {
                if (size < 10 || !Fill(stream, payload[..10]))
                {
                    error = "damaged VP8X header";
                    return null;
                }
                animated = (payload[0] & 0x02) != 0;
                // Sides are stored less one, so a VP8X chunk gives at least 1; a width of 0
                // therefore means none has been read yet.
                width = Read24(payload[4..]) + 1;
                height = Read24(payload[7..]) + 1;
                if (width > MaxCanvas || height > MaxCanvas)
                {
                    error = $"the canvas declares {width}x{height} pixels, more than {MaxCanvas} a side";
                    return null;
                }
            }
            else if (fourcc.SequenceEqual("ANIM"u8))
            {
                if (size < 6 || !Fill(stream, payload[..6]))
                {
                    error = "damaged ANIM header";
                    return null;
                }
                loops = BinaryPrimitives.ReadUInt16LittleEndian(payload[4..6]);
                sawAnim = true;
            }
            else if (fourcc.SequenceEqual("ANMF"u8))
            {
                if (size < 16 || !Fill(stream, payload[..16]))
                {
                    error = $"damaged header of frame {durations.Count}";
                    return null;
                }
                // Offsets are stored halved: a stored 5 is pixel 10.
                long x = Read24(payload) * 2L, y = Read24(payload[3..]) * 2L;
                long w = Read24(payload[6..]) + 1L, h = Read24(payload[9..]) + 1L;
                if (width == 0)
                {
                    error = $"frame {durations.Count} comes before the VP8X header that gives the canvas its size";
                    return null;
                }
                if (x + w > width || y + h > height)
                {
                    error = $"frame {durations.Count} lies outside the {width}x{height} canvas";
                    return null;
                }
                durations.Add(Read24(payload[12..]));
            }
            // An absolute jump, so frame data and unrecognised chunks are skipped however much of
            // the payload was read.
            stream.Position = next;
        }
        if (width == 0 || !animated || !sawAnim)
        {
            error = "not an animated WebP (a still image, or the VP8X/ANIM headers are missing)";
            return null;
        }
        if (durations.Count == 0)
        {
            error = "an animated WebP without frames";
            return null;
        }
        // Single frames may last 0 ms, but a total of 0 would make the clip's length 0, and
        // VideoPlayer.Step would never leave its loop when looping.
        if (durations.Sum() <= 0)
        {
            error = "every frame lasts 0 ms";
            return null;
        }
        error = null;
        return new Header(width, height, loops, [.. durations]);
    }

    /// <summary>
    /// Little-endian: bytes 0x10, 0x27, 0x00 give 10000. The result is never negative.
    /// </summary>
    private static int Read24(ReadOnlySpan<byte> b) => b[0] | b[1] << 8 | b[2] << 16;

    /// <summary>
    /// Only running out of bytes becomes false; other I/O errors travel up to VideoClip.Open.
    /// </summary>
    private static bool Fill(Stream stream, Span<byte> buffer)
    {
        try
        {
            stream.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }
}
