namespace Stagehand.Rendering;

/// <summary>
/// An image in memory: 8-bit RGBA with premultiplied alpha, rows from the top. The desktop host uploads it to the
/// GPU once and again only when <see cref="Version"/> changes (a video frame, a re-rasterised SVG).
/// Pixels may be written from another thread only under <see cref="SyncRoot"/>.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Id = Interlocked.Increment(ref _nextId);
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Unique in the process; the host keys its GPU copies by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA premultiplied, <c>Width * Height * 4</c> bytes, top row first.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the host re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    public object SyncRoot { get; } = new();

    /// <summary>Call after writing <see cref="Pixels"/>.</summary>
    public void MarkChanged()
    {
        lock (SyncRoot)
        {
            Version++;
        }
    }

    /// <summary>Changes the size; the pixels are cleared to transparent.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        lock (SyncRoot)
        {
            Width = width;
            Height = height;
            Pixels = new byte[width * height * 4];
            Version++;
        }
    }

    /// <summary>Fills every pixel with one colour (packed RGBA premultiplied, R in the lowest byte).</summary>
    public void Fill(uint rgbaPremultiplied)
    {
        lock (SyncRoot)
        {
            var span = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
            span.Fill(rgbaPremultiplied);
            Version++;
        }
    }

    public override string ToString() => $"Texture {Id} '{Name}' {Width}x{Height} v{Version}";
}
