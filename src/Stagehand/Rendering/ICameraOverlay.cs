namespace Stagehand.Rendering;

/// <summary>
/// What a layer above rendering draws over a camera's picture (clips played on its near plane). The render system
/// calls it after each camera's sprites; it reads the scene and changes none of it.
/// </summary>
internal interface ICameraOverlay
{
    /// <summary>Draws over <paramref name="camera"/>'s sprites; null once, when no camera draws at all.</summary>
    void DrawOver(Camera? camera, DrawContext context);
}
