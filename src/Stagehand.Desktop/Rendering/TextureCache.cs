using Stagehand.Rendering;

namespace Stagehand.Desktop.Rendering;

/// <summary>
/// The GPU copies of the textures a frame draws, keyed by <see cref="Texture.Id"/>: uploaded the first time a
/// texture is drawn, uploaded again only when its <see cref="Texture.Version"/> changes (made anew when its size
/// does), and released once it has not been drawn for a while, so finished videos and old scenes free their memory.
/// </summary>
internal sealed class TextureCache<T> : IDisposable
    where T : class
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is released.</summary>
    public const int IdleFramesBeforeRelease = 600;

    /// <summary>How often the cache looks for idle textures.</summary>
    public const int SweepIntervalFrames = 60;

    private sealed class Entry(T gpu, int width, int height, int version)
    {
        public T Gpu = gpu;
        public int Width = width;
        public int Height = height;
        public int Version = version;
        public long LastUsedFrame;
    }

    private readonly ITextureBackend<T> _backend;
    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _idle = [];
    private long _lastSweep;

    public TextureCache(ITextureBackend<T> backend)
    {
        _backend = backend;
    }

    /// <summary>GPU textures held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Uploads done since the start (first uploads and re-uploads).</summary>
    public long Uploads { get; private set; }

    /// <summary>The GPU copy of <paramref name="texture"/>, brought up to date, for drawing in <paramref name="frame"/>.</summary>
    public T Get(Texture texture, long frame)
    {
        Entry? entry;
        // Pixels may be written from a decoding thread, always under the texture's lock.
        lock (texture.SyncRoot)
        {
            if (!_entries.TryGetValue(texture.Id, out entry))
            {
                entry = new Entry(_backend.Create(texture.Width, texture.Height), texture.Width, texture.Height, texture.Version);
                _entries.Add(texture.Id, entry);
                Upload(entry, texture);
            }
            else if (entry.Width != texture.Width || entry.Height != texture.Height)
            {
                _backend.Release(entry.Gpu);
                entry.Gpu = _backend.Create(texture.Width, texture.Height);
                entry.Width = texture.Width;
                entry.Height = texture.Height;
                Upload(entry, texture);
            }
            else if (entry.Version != texture.Version)
            {
                Upload(entry, texture);
            }
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    private void Upload(Entry entry, Texture texture)
    {
        _backend.Upload(entry.Gpu, texture.Pixels);
        entry.Version = texture.Version;
        Uploads++;
    }

    /// <summary>Releases what has not been drawn for <see cref="IdleFramesBeforeRelease"/> frames; cheap to call every frame.</summary>
    public void ReleaseIdle(long frame)
    {
        if (frame - _lastSweep < SweepIntervalFrames)
        {
            return;
        }
        _lastSweep = frame;
        _idle.Clear();
        foreach (var (id, entry) in _entries)
        {
            if (frame - entry.LastUsedFrame > IdleFramesBeforeRelease)
            {
                _idle.Add(id);
            }
        }
        foreach (int id in _idle)
        {
            _backend.Release(_entries[id].Gpu);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            _backend.Release(entry.Gpu);
        }
        _entries.Clear();
    }
}
