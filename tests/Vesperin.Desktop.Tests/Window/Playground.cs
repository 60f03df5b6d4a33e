namespace Vesperin.Desktop.Tests.Window;

/// <summary>Where things are on Dev/Playground, in fractions of the screen from the bottom-left (its 1920×1080 layout).</summary>
internal static class Playground
{
    // Inside the click button's face, left of its label.
    public const double ButtonFaceX = 150.0 / 1920, ButtonFaceY = 817.0 / 1080;

    // The "Clicks: N" label.
    public const double CountLeft = 250.0 / 1920, CountRight = 390.0 / 1920, CountBottom = 500.0 / 1080, CountTop = 544.0 / 1080;

    /// <summary>How many pixels of the click count differ between two pictures of the same size.</summary>
    public static int CountPixelsDiffering(Picture a, Picture b)
    {
        int differing = 0;
        for (int x = (int)(CountLeft * a.Width); x < CountRight * a.Width; x++)
        {
            for (int y = (int)(CountBottom * a.Height); y < CountTop * a.Height; y++)
            {
                if (!Picture.Near(a.AtPixel(x, y), b.AtPixel(x, y), tolerance: 40))
                {
                    differing++;
                }
            }
        }
        return differing;
    }
}
