using SkiaSharp;

namespace Stagehand.Rendering;

/// <summary>
/// Packs rasterised images (sprites at the size shown, laid-out text, the plain white block) into a few large
/// pages. When the pages are full, the page drawn longest ago is cleared and its images are rasterised again when
/// next needed; a page drawn this frame is never cleared, so commands already in the draw list stay right.
/// Images too big for a page get a texture of their own.
/// </summary>
internal sealed class TextureAtlas
{
    /// <summary>Pixels copied around each image from its own edge, so filtering never reads a neighbour.</summary>
    public const int Padding = 2;

    public const int DefaultPageSize = 2048;

    /// <summary>Pages beyond this many are added only when every page is in use this frame.</summary>
    public const int SoftPageLimit = 4;

    /// <summary>A page or standalone texture not drawn for this many frames is released.</summary>
    public const int ReleaseAfterFrames = 600;

    private readonly List<AtlasPage> _pages = [];
    private readonly List<AtlasRegion> _standalone = [];
    private readonly int _pageSize;
    private int _frame;
    private int _pagesMade;
    private byte[] _scratch = [];

    public TextureAtlas(int pageSize = DefaultPageSize)
    {
        _pageSize = pageSize;
    }

    public IReadOnlyList<AtlasPage> Pages => _pages;

    public int Frame => _frame;

    /// <summary>Raised when a page is cleared or released, so caches can drop their entries on it.</summary>
    public event Action<AtlasPage>? PageCleared;

    public void BeginFrame(int frame) => _frame = frame;

    /// <summary>Hands changed pages to the host and releases what has not been drawn for a long time.</summary>
    public void EndFrame()
    {
        foreach (var page in _pages)
        {
            if (page.Dirty)
            {
                page.Dirty = false;
                page.Texture.MarkChanged();
            }
        }
        for (int i = _pages.Count - 1; i >= 1; i--)
        {
            var page = _pages[i];
            if (_frame - page.LastUsedFrame > ReleaseAfterFrames)
            {
                page.IsReleased = true;
                _pages.RemoveAt(i);
                PageCleared?.Invoke(page);
            }
        }
        for (int i = _standalone.Count - 1; i >= 0; i--)
        {
            var region = _standalone[i];
            if (_frame - region.LastUsedFrame > ReleaseAfterFrames)
            {
                region.Released = true;
                _standalone.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Places <paramref name="pixels"/> (RGBA premultiplied, <paramref name="width"/> × <paramref name="height"/>,
    /// tightly packed) and returns where they are.
    /// </summary>
    public AtlasRegion Add(byte[] pixels, int width, int height, string name)
    {
        if (IsStandalone(width, height))
        {
            var texture = new Texture(width, height, name);
            lock (texture.SyncRoot)
            {
                pixels.AsSpan(0, width * height * 4).CopyTo(texture.Pixels);
            }
            return AddStandalone(texture);
        }
        return AddToPage(pixels, width, height);
    }

    /// <summary>
    /// Runs <paramref name="draw"/> on a transparent <paramref name="width"/> × <paramref name="height"/> canvas and
    /// places the picture. Page images are drawn in one buffer the atlas keeps for it, big ones straight into their
    /// own texture, so rasterising allocates no pixels of its own.
    /// </summary>
    public AtlasRegion AddRendered(int width, int height, string name, Action<SKCanvas> draw)
    {
        if (IsStandalone(width, height))
        {
            var texture = new Texture(width, height, name);
            lock (texture.SyncRoot)
            {
                SkiaPixels.Render(texture.Pixels, width, height, draw);
            }
            return AddStandalone(texture);
        }
        int size = width * height * 4;
        if (_scratch.Length < size)
        {
            _scratch = new byte[size];
        }
        SkiaPixels.Render(_scratch, width, height, draw);
        return AddToPage(_scratch, width, height);
    }

    private bool IsStandalone(int width, int height) => width > _pageSize / 2 || height > _pageSize / 2;

    private AtlasRegion AddStandalone(Texture texture)
    {
        texture.MarkChanged();
        var own = new AtlasRegion(texture, null, 0, 0, texture.Width, texture.Height);
        own.Touch(_frame);
        _standalone.Add(own);
        return own;
    }

    private AtlasRegion AddToPage(byte[] pixels, int width, int height)
    {
        var page = FindSpace(width + 2 * Padding, height + 2 * Padding, out int x, out int y);
        var region = new AtlasRegion(page.Texture, page, x + Padding, y + Padding, width, height);
        Blit(page, pixels, width, height, x + Padding, y + Padding);
        region.Touch(_frame);
        return region;
    }

    private AtlasPage FindSpace(int width, int height, out int x, out int y)
    {
        foreach (var page in _pages)
        {
            if (page.TryAllocate(width, height, out x, out y))
            {
                return page;
            }
        }
        AtlasPage? victim = null;
        if (_pages.Count >= SoftPageLimit)
        {
            foreach (var page in _pages)
            {
                if (page.LastUsedFrame < _frame && (victim is null || page.LastUsedFrame < victim.LastUsedFrame))
                {
                    victim = page;
                }
            }
        }
        if (victim is not null)
        {
            victim.Clear();
            PageCleared?.Invoke(victim);
        }
        else
        {
            victim = new AtlasPage(_pageSize, _pagesMade++);
            _pages.Add(victim);
        }
        victim.LastUsedFrame = _frame;
        if (!victim.TryAllocate(width, height, out x, out y))
        {
            throw new InvalidOperationException($"An image of {width}x{height} does not fit an empty atlas page.");
        }
        return victim;
    }

    /// <summary>Copies the image and repeats its edge pixels into the padding around it.</summary>
    private static void Blit(AtlasPage page, byte[] pixels, int width, int height, int x, int y)
    {
        var texture = page.Texture;
        int stride = texture.Width * 4;
        lock (texture.SyncRoot)
        {
            var dst = texture.Pixels.AsSpan();
            var src = pixels.AsSpan();
            for (int row = -Padding; row < height + Padding; row++)
            {
                int srcRow = Math.Clamp(row, 0, height - 1);
                var srcLine = src.Slice(srcRow * width * 4, width * 4);
                int dstOffset = (y + row) * stride + x * 4;
                srcLine.CopyTo(dst.Slice(dstOffset, width * 4));
                for (int p = 1; p <= Padding; p++)
                {
                    srcLine[..4].CopyTo(dst.Slice(dstOffset - p * 4, 4));
                    srcLine.Slice((width - 1) * 4, 4).CopyTo(dst.Slice(dstOffset + (width - 1 + p) * 4, 4));
                }
            }
        }
        page.Dirty = true;
    }
}
