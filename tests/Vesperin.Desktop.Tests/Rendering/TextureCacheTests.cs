/*
 * Checks when TextureCache creates, uploads and releases GPU textures, with a fake backend in
 * place of a graphics device. Get goes through the backend's Create and Upload when it has to, and
 * the fake records both along with releases. The frame numbers are passed in by the tests, which
 * lets them play a long idle time at once.
 */
using Stagehand.Desktop.Rendering;
using Stagehand.Rendering;

namespace Vesperin.Desktop.Tests.Rendering;

public class TextureCacheTests
{
    private sealed class GpuTexture(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public byte[]? Pixels { get; set; }
        public bool Released { get; set; }
    }

    private sealed class FakeBackend : ITextureBackend<GpuTexture>
    {
        public List<GpuTexture> Created { get; } = [];
        public int Uploads { get; private set; }

        public GpuTexture Create(int width, int height)
        {
            var t = new GpuTexture(width, height);
            Created.Add(t);
            return t;
        }

        /// <summary>
        /// The checks in here guard all tests that use the fake: no upload may reach a released
        /// texture, and the buffer must hold exactly four bytes per pixel.
        /// </summary>
        public void Upload(GpuTexture texture, byte[] pixels)
        {
            Assert.False(texture.Released, "uploaded into a released texture");
            Assert.Equal(texture.Width * texture.Height * 4, pixels.Length);
            // Copied, so that the record stays as uploaded even if the caller changes or reuses
            // its buffer.
            texture.Pixels = (byte[])pixels.Clone();
            Uploads++;
        }

        public void Release(GpuTexture texture) => texture.Released = true;
    }

    [Fact]
    public void Uploads_once_and_again_only_when_the_pixels_change()
    {
        var backend = new FakeBackend();
        using var cache = new TextureCache<GpuTexture>(backend);
        var texture = new Texture(2, 2);
        texture.Fill(0xFF0000FF);

        var first = cache.Get(texture, frame: 1);
        cache.Get(texture, frame: 2);
        cache.Get(texture, frame: 3);
        Assert.Equal(1, backend.Uploads);
        Assert.Equal(0xFF, first.Pixels![0]);

        // Same size, new content: the GPU texture is kept and uploaded to again. The lowest byte
        // comes first, so 0xFF00FF00 is stored as 00 FF 00 FF, where the earlier fill began with
        // FF.
        texture.Fill(0xFF00FF00);
        var second = cache.Get(texture, frame: 4);
        Assert.Same(first, second);
        Assert.Equal(2, backend.Uploads);
        Assert.Equal(0x00, second.Pixels![0]);
        Assert.Equal(0xFF, second.Pixels![1]);
        Assert.Single(backend.Created);
    }

    [Fact]
    public void A_resized_texture_gets_a_new_gpu_texture_and_the_old_one_is_released()
    {
        var backend = new FakeBackend();
        using var cache = new TextureCache<GpuTexture>(backend);
        var texture = new Texture(2, 2);
        var small = cache.Get(texture, frame: 1);

        // A GPU texture has a fixed size, so new dimensions need a new one. The count of 1 below
        // shows that the old entry was replaced and not left beside it.
        texture.Resize(8, 4);
        var large = cache.Get(texture, frame: 2);

        Assert.True(small.Released);
        Assert.False(large.Released);
        Assert.Equal((8, 4), (large.Width, large.Height));
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Textures_not_drawn_for_a_while_are_released_and_drawn_ones_are_kept()
    {
        var backend = new FakeBackend();
        using var cache = new TextureCache<GpuTexture>(backend);
        var old = new Texture(1, 1, "old");
        var current = new Texture(1, 1, "current");
        var oldGpu = cache.Get(old, frame: 0);

        long frame = 0;
        // Runs two sweep intervals past the idle limit, because an idle texture may have to wait
        // for the next sweep after its time is up.
        while (frame < TextureCache<GpuTexture>.IdleFramesBeforeRelease + 2 * TextureCache<GpuTexture>.SweepIntervalFrames)
        {
            frame++;
            var currentGpu = cache.Get(current, frame);
            // Called after Get, so the current texture already counts as used in this frame when
            // the idle ones are looked for.
            cache.ReleaseIdle(frame);
            Assert.False(currentGpu.Released);
        }

        Assert.True(oldGpu.Released);
        Assert.Equal(1, cache.Count);

        // Drawn again later, it comes back as a fresh upload.
        var again = cache.Get(old, frame);
        Assert.NotSame(oldGpu, again);
        Assert.NotNull(again.Pixels);
    }

    [Fact]
    public void Disposing_releases_every_gpu_texture()
    {
        var backend = new FakeBackend();
        // Without using, because the test disposes the cache itself and then looks at what is
        // left.
        var cache = new TextureCache<GpuTexture>(backend);
        cache.Get(new Texture(1, 1), 1);
        cache.Get(new Texture(3, 3), 1);

        cache.Dispose();

        Assert.All(backend.Created, t => Assert.True(t.Released));
        Assert.Equal(0, cache.Count);
    }
}
