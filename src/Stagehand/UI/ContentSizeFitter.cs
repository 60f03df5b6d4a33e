using Stagehand.Core;

namespace Stagehand.UI;

/// <summary>
/// Sizes its own object to what its content asks for (the sizes of the layout group on the same object): a scroll
/// view's content as long as its row of cards, say. It works in the same layout passes as the groups, before the
/// group on its object places the children.
/// </summary>
public class ContentSizeFitter : Behaviour
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    [SerializeField]
    public FitMode HorizontalFit { get => _horizontalFit; set => UISystem.SetLayoutProperty(this, ref _horizontalFit, value); }

    [SerializeField]
    public FitMode VerticalFit { get => _verticalFit; set => UISystem.SetLayoutProperty(this, ref _verticalFit, value); }

    public RectTransform RectTransform => (RectTransform)Transform;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    protected override void OnEnable() => UISystem.MarkLayoutOf(this);

    protected override void OnDisable() => UISystem.MarkLayoutOf(this);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var rect = RectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        float current = axis == 0 ? rect.Size.X : rect.Size.Y;
        if (current != size)
        {
            rect.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
