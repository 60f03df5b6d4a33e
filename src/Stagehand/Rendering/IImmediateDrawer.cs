namespace Stagehand.Rendering;

/// <summary>
/// A behaviour that draws with the immediate-mode pass: each frame, after the cameras and canvases, every enabled
/// behaviour implementing this (in hierarchy order) is asked to draw textures over screen rectangles.
/// </summary>
public interface IImmediateDrawer
{
    void OnImmediateDraw(ImmediateDrawing drawing);
}
