namespace Stagehand.UI;

/// <summary>How a canvas scaler sizes its canvas.</summary>
public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen pixels, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is scaled so the reference resolution fits the screen, by width, height or between.</summary>
    ScaleWithScreenSize,
}
