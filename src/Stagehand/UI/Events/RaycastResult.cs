using System.Numerics;
using Stagehand.Core;

namespace Stagehand.UI.Events;

/// <summary>
/// One graphic under a screen point, as a <see cref="GraphicRaycaster"/> found it. The default value is no hit:
/// <see cref="GameObject"/> is null and <see cref="IsValid"/> false.
/// </summary>
public struct RaycastResult
{
    /// <summary>The object of the graphic that was hit.</summary>
    public GameObject? GameObject { get; set; }

    /// <summary>The raycaster that found it.</summary>
    public GraphicRaycaster? Module { get; set; }

    /// <summary>0 for a screen-space canvas: everything on it is at the screen.</summary>
    public float Distance { get; set; }

    /// <summary>The position of the hit in the raycaster's own list of results.</summary>
    public int Index { get; set; }

    /// <summary>Draw position of the graphic in its canvas: a larger depth is drawn later, on top.</summary>
    public int Depth { get; set; }

    /// <summary>The sorting order of the root canvas the graphic is drawn with.</summary>
    public int SortingOrder { get; set; }

    public Vector2 ScreenPosition { get; set; }

    /// <summary>Identifies the root canvas, so hits of canvases with equal sorting orders keep their draw order.</summary>
    internal int CanvasId { get; set; }

    public readonly bool IsValid => GameObject is not null && Module is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => IsValid ? $"{GameObject!.Name} (depth {Depth}, order {SortingOrder})" : "no hit";
}
