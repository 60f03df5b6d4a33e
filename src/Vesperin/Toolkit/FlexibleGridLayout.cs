using Stagehand.Core;
using Stagehand.UI;

namespace Vesperin.Toolkit;

/// <summary>
/// Spreads its elements over a fixed number of columns: the first column touches the left margin and the last the
/// right one, rows go down from the top margin. It moves its elements only when refreshed, never on its own layout
/// passes, and can grow its height to hold every row.
/// </summary>
public sealed class FlexibleGridLayout : LayoutGroup
{
    [SerializeField]
    private int _numColumns = 5;

    [SerializeField]
    private List<LayoutElement?>? _elements = [];

    [SerializeField]
    private float _verticalSpacing;

    [SerializeField]
    private bool _fitContent;

    public int NumColumns => _numColumns;

    public void SetLayoutElements(List<LayoutElement?>? p_elements)
    {
        _elements = p_elements;
    }

    public void BUTTON_RefreshGrid()
    {
        RefreshElementsPosition();
    }

    public void RefreshElementsPosition()
    {
        if (_elements is null || _elements.Count == 0)
        {
            return;
        }
        // The first element gives the cell size; an empty first slot leaves it to the next element there is.
        var first = _elements.Find(static e => e.Exists());
        if (first is null)
        {
            return;
        }
        int columns = _numColumns;
        if (columns < 1)
        {
            Debug.LogWarningFormat(this, LogFilter.UI, "A grid needs at least one column ({0} set); laid out in one.", _numColumns);
            columns = 1;
        }
        var firstRect = (RectTransform)first.Transform;
        float w = LayoutUtility.GetPreferredSize(firstRect, 0);
        float h = LayoutUtility.GetPreferredSize(firstRect, 1);
        float width = RectTransform.Size.X;
        float left = Padding.Left, right = Padding.Right, top = Padding.Top, bottom = Padding.Bottom;
        // One column has no gaps to share out: it sits on the left margin.
        float step = columns > 1 ? w + (width - right - left - w * columns) / (columns - 1) : 0f;
        int lastRow = 0;
        for (int i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i];
            if (!element.Exists() || element.Transform is not RectTransform rect)
            {
                continue;
            }
            int column = i % columns;
            int row = i / columns;
            SetChildAlongAxis(rect, 0, step * column + left);
            SetChildAlongAxis(rect, 1, (h + _verticalSpacing) * row + top);
            lastRow = row;
        }
        if (_fitContent)
        {
            RectTransform.SetSizeWithCurrentAnchors(1, _verticalSpacing * lastRow + h * (lastRow + 1) + top + bottom);
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
    }

    public override void CalculateLayoutInputVertical()
    {
    }

    public override void SetLayoutHorizontal()
    {
    }

    public override void SetLayoutVertical()
    {
    }
}
