using System.Numerics;
using Stagehand.Core;

namespace Stagehand.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed relative to its parent's rectangle by anchors (fractions of
/// the parent), a pivot (fraction of itself), an anchored position and a size delta, in canvas units.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    [SerializeField]
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            MarkChanged();
        }
    }

    [SerializeField]
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            MarkChanged();
        }
    }

    [SerializeField]
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            MarkChanged();
        }
    }

    [SerializeField]
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            MarkChanged();
        }
    }

    [SerializeField]
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            MarkChanged();
        }
    }
}
