using System.Numerics;
using Stagehand.Core;

namespace Stagehand.UI;

/// <summary>
/// Sizes the canvas on its object for the screen. With <see cref="ScaleMode.ScaleWithScreenSize"/> the layout is
/// authored at <see cref="ReferenceResolution"/> and scaled to the screen: <see cref="MatchWidthOrHeight"/> 0 scales
/// by the width, 1 by the height, and values between blend the two on a logarithmic scale (so a screen twice as
/// wide and half as high keeps the size at 0.5).
/// </summary>
public class CanvasScaler : Behaviour
{
    private Vector2? _referenceResolution;

    [SerializeField]
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is authored for; project.json's reference resolution by default.</summary>
    [SerializeField]
    [Positive]
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution ?? Runtime.Content.Project.ReferenceResolution;
        set => _referenceResolution = value;
    }

    [SerializeField]
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    [SerializeField]
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit for a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public float ScaleFor(int width, int height)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        float logWidth = MathF.Log2(width / reference.X);
        float logHeight = MathF.Log2(height / reference.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
