namespace Stagehand.Rendering;

/// <summary>
/// What a layer above rendering draws in screen space over every camera (the canvases), before the immediate-mode
/// pass. It reads the scene and changes none of it.
/// </summary>
internal interface IScreenOverlay
{
    void DrawOverCameras(DrawContext context);
}
