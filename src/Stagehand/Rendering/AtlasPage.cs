namespace Stagehand.Rendering;

/// <summary>
/// One texture that many rasterised images share, packed in shelves (rows of images of similar height), so a frame
/// that draws many of them switches textures rarely.
/// </summary>
internal sealed class AtlasPage
{
    private readonly List<(int Y, int Height, int X)> _shelves = [];
    private int _nextShelfY;

    public AtlasPage(int size, int index)
    {
        Size = size;
        Texture = new Texture(size, size, $"atlas page {index}");
    }

    public int Size { get; }

    public Texture Texture { get; }

    /// <summary>Bumped when the page is cleared; regions of an older generation are gone.</summary>
    public int Generation { get; private set; }

    public int LastUsedFrame { get; set; }

    /// <summary>Pixels were written since the host last saw the page.</summary>
    public bool Dirty { get; set; }

    public bool IsReleased { get; set; }

    /// <summary>How many pixels are taken, for tests and statistics.</summary>
    public long UsedPixels { get; private set; }

    public bool TryAllocate(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > Size || height > Size)
        {
            return false;
        }
        // The lowest shelf that fits without wasting more than a third of its height.
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height >= height && s.Height <= height + height / 3 + 4 && s.X + width <= Size
                && (best < 0 || s.Height < _shelves[best].Height))
            {
                best = i;
            }
        }
        if (best < 0)
        {
            if (_nextShelfY + height > Size)
            {
                return false;
            }
            _shelves.Add((_nextShelfY, height, 0));
            _nextShelfY += height;
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        x = shelf.X;
        y = shelf.Y;
        _shelves[best] = (shelf.Y, shelf.Height, shelf.X + width);
        UsedPixels += (long)width * height;
        return true;
    }

    /// <summary>Forgets every region; their owners rasterise again on next use.</summary>
    public void Clear()
    {
        _shelves.Clear();
        _nextShelfY = 0;
        UsedPixels = 0;
        Generation++;
        lock (Texture.SyncRoot)
        {
            Array.Clear(Texture.Pixels);
        }
        Dirty = true;
    }
}
