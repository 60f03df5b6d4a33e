namespace Stagehand.UI;

/// <summary>Works out layouts on demand (the UI step and the canvas pass do it for every group that needs one).</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the branch at <paramref name="layoutRoot"/> now, with every group and fitter in it.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        layoutRoot.Runtime.UI.RebuildNow(layoutRoot);
    }

    /// <summary>Asks for a layout of the groups that <paramref name="rect"/> takes part in, at the next UI step.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Runtime.UI.MarkLayoutForRebuild(rect);
    }

    /// <summary>The four passes over one branch: sizes bottom-up, then placement top-down, horizontally then vertically.</summary>
    internal static void Rebuild(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void Calculate(RectTransform node, bool horizontal)
    {
        var group = ActiveGroup(node);
        if (group is null)
        {
            return;
        }
        // Children's groups first: a group's sizes come from its children's.
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is RectTransform child)
            {
                Calculate(child, horizontal);
            }
        }
        Guard(group, horizontal ? static g => g.CalculateLayoutInputHorizontal() : static g => g.CalculateLayoutInputVertical());
    }

    private static void Control(RectTransform node, bool horizontal)
    {
        if (!node.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var fitter = node.GameObject.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } f ? f : null;
        var group = ActiveGroup(node);
        if (fitter is null && group is null)
        {
            return;
        }
        if (fitter is not null)
        {
            if (horizontal)
            {
                fitter.SetLayoutHorizontal();
            }
            else
            {
                fitter.SetLayoutVertical();
            }
        }
        if (group is not null)
        {
            Guard(group, horizontal ? static g => g.SetLayoutHorizontal() : static g => g.SetLayoutVertical());
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is RectTransform child)
            {
                Control(child, horizontal);
            }
        }
    }

    internal static LayoutGroup? ActiveGroup(RectTransform node) =>
        node.GameObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group ? group : null;

    private static void Guard(LayoutGroup group, Action<LayoutGroup> pass)
    {
        try
        {
            pass(group);
        }
        catch (Exception e)
        {
            group.ReportException(e, "layout");
        }
    }
}
