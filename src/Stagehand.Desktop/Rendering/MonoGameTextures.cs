using Microsoft.Xna.Framework.Graphics;

namespace Stagehand.Desktop.Rendering;

/// <summary>GPU textures in MonoGame: RGBA premultiplied as <see cref="SurfaceFormat.Color"/> (DesktopGL takes no BGRA).</summary>
internal sealed class MonoGameTextures(GraphicsDevice device) : ITextureBackend<Texture2D>
{
    public Texture2D Create(int width, int height) => new(device, width, height, false, SurfaceFormat.Color);

    public void Upload(Texture2D texture, byte[] pixels) => texture.SetData(pixels);

    public void Release(Texture2D texture) => texture.Dispose();
}
