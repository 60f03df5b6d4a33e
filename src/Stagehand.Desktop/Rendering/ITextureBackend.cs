namespace Stagehand.Desktop.Rendering;

/// <summary>Makes, fills and frees GPU textures for <see cref="TextureCache{T}"/>.</summary>
internal interface ITextureBackend<T>
    where T : class
{
    T Create(int width, int height);

    /// <summary>Replaces all pixels (RGBA premultiplied, top row first, exactly width × height × 4 bytes).</summary>
    void Upload(T texture, byte[] pixels);

    void Release(T texture);
}
