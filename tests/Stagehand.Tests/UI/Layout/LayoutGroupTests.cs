/*
 * Checks where layout groups put their children and how large they make them, both for the
 * built-in row and column and for a custom group derived from the base. Each test builds its tree
 * with a UiRig, runs a frame so that layout happens, and compares corners measured from the
 * group's bottom-left. Since layout fills from the top while corners are measured from the bottom,
 * expected y values are the group's height minus the top offset and the child's height. One test
 * skips the frame and forces the rebuild directly.
 */
using System.Numerics;
using Stagehand.Tests.UI.Events;
using Stagehand.UI;

namespace Stagehand.Tests.UI.Layout;

public sealed class LayoutGroupTests
{
    /// <summary>Bottom-left corners of the children relative to the group's own, in canvas units.</summary>
    private static List<Vector2> Corners(RectTransform group, params RectTransform[] children) =>
        [.. children.Select(c => Round(c.WorldRect.Min - group.WorldRect.Min))];

    /// <summary>
    /// Rounding to two decimals lets the tests compare positions and sizes with exact equality
    /// despite float error.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    /// <summary>
    /// Each case gives alignment, padding as left, right, top, bottom, and the two expected
    /// corners. The row is 100 + 10 + 60 = 170 wide. Centred, it starts at (400 - 170) / 2 = 115
    /// and the second child follows at 115 + 110 = 225; each child is centred on its own height, so
    /// y is 75 and 85. Aligned lower right with 20 of right padding, it starts at 400 - 20 - 170 =
    /// 210.
    /// </summary>
    public static TheoryData<TextAnchor, RectOffset, Vector2, Vector2> Rows => new()
    {
        // A 100×50 child and a 60×30 one, 10 apart, in a 400×200 group.
        { TextAnchor.UpperLeft, new RectOffset(0, 0, 0, 0), new Vector2(0, 150), new Vector2(110, 170) },
        { TextAnchor.MiddleCenter, new RectOffset(0, 0, 0, 0), new Vector2(115, 75), new Vector2(225, 85) },
        { TextAnchor.LowerRight, new RectOffset(10, 20, 5, 15), new Vector2(210, 15), new Vector2(320, 15) },
        { TextAnchor.UpperLeft, new RectOffset(10, 0, 20, 0), new Vector2(10, 130), new Vector2(120, 150) },
        { TextAnchor.MiddleRight, new RectOffset(0, 30, 0, 0), new Vector2(200, 75), new Vector2(310, 85) },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_places_its_children_by_alignment_and_padding_and_keeps_their_sizes(TextAnchor alignment, RectOffset padding, Vector2 first, Vector2 second)
    {
        using var rig = UiRig.Start();
        var group = rig.Rect("Row", 0, 0, 400, 200);
        var layout = group.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = alignment;
        layout.Padding = padding;
        layout.Spacing = 10;
        var a = rig.Rect("A", 0, 0, 100, 50, group);
        var b = rig.Rect("B", 0, 0, 60, 30, group);
        rig.Frame();

        Assert.Equal([first, second], Corners(group, a, b));
        Assert.Equal((new Vector2(100, 50), new Vector2(60, 30)), (a.Size, b.Size));
        // Preferred width is children plus spacing plus left and right padding, whatever the
        // alignment: 170 + 10 + 20 = 200 in the third case.
        Assert.Equal(170 + padding.Horizontal, layout.PreferredWidth);
    }

    [Fact]
    public void A_column_that_controls_sizes_hands_out_preferred_sizes_then_the_space_left_by_flexibility()
    {
        using var rig = UiRig.Start();
        var group = rig.Rect("Column", 0, 0, 200, 300);
        var layout = group.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 10, 10);
        layout.Spacing = 5;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        // The height to share is 300 - 20 of padding - 5 of spacing = 275. Preferred heights take
        // 150, and the remaining 125 is split evenly, so A gets 50 + 62.5 and B gets 100 + 62.5.
        layout.ChildForceExpandHeight = true;
        var a = rig.Rect("A", 0, 0, 1, 1, group);
        var aSizes = a.GameObject.AddComponent<LayoutElement>();
        aSizes.PreferredHeight = 50;
        // Flexible width lets A fill the 180 inside the padding, while B, without it, stays at its
        // preferred 80.
        aSizes.FlexibleWidth = 1;
        var b = rig.Rect("B", 0, 0, 1, 1, group);
        var bSizes = b.GameObject.AddComponent<LayoutElement>();
        bSizes.PreferredHeight = 100;
        bSizes.PreferredWidth = 80;
        rig.Frame();

        // 125 left over, shared by the two force-expanded children.
        Assert.Equal((new Vector2(180, 112.5f), new Vector2(80, 162.5f)), (Round(a.Size), Round(b.Size)));
        // A ends at 177.5; taking off 5 of spacing and B's 162.5 puts B exactly on the bottom
        // padding of 10.
        Assert.Equal([new Vector2(10, 300 - 10 - 112.5f), new Vector2(10, 10)], Corners(group, a, b));
    }

    [Fact]
    public void Moving_a_child_among_its_siblings_switching_one_off_or_resizing_one_lays_the_row_out_again()
    {
        using var rig = UiRig.Start();
        var group = rig.Rect("Row", 0, 0, 600, 100);
        group.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        var a = rig.Rect("A", 0, 0, 100, 100, group);
        var b = rig.Rect("B", 0, 0, 100, 100, group);
        var c = rig.Rect("C", 0, 0, 100, 100, group);
        rig.Frame();
        // World x equals the offset in the row here, because the group sits at the canvas's left
        // edge.
        float X(RectTransform child) => MathF.Round(child.WorldRect.XMin);
        Assert.Equal([0f, 110f, 220f], new[] { X(a), X(b), X(c) });

        // Sibling order decides the order in the row, so it now reads B, C, A.
        a.SetAsLastSibling();
        rig.Frame();
        Assert.Equal([220f, 0f, 110f], new[] { X(a), X(b), X(c) });

        // An inactive child gives up both its width and its spacing: C moves to 0 and A to 110.
        b.GameObject.SetActive(false);
        rig.Frame();
        Assert.Equal([110f, 0f], new[] { X(a), X(c) });

        b.GameObject.SetActive(true);
        // With C only 50 wide, A starts at 110 + 50 + 10 = 170.
        c.SizeDelta = new Vector2(50, 100);
        rig.Frame();
        Assert.Equal([170f, 0f, 110f], new[] { X(a), X(b), X(c) });

        // The position of 500 passed here is overwritten by the layout, which appends D after A at
        // 170 + 100 + 10 = 280.
        var d = rig.Rect("D", 500, 500, 100, 100, group);
        rig.Frame();
        Assert.Equal(280f, X(d));
    }

    [Fact]
    public void A_content_size_fitter_makes_its_object_as_long_as_its_row()
    {
        using var rig = UiRig.Start();
        // The starting width of 10 is replaced by the fitter with the row's preferred width, 470.
        var content = rig.Rect("Content", 0, 0, 10, 100);
        var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(20, 20, 0, 0);
        layout.Spacing = 10;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++)
        {
            rig.Rect("Card" + i, 0, 0, 100, 100, content);
        }
        rig.Frame();
        Assert.Equal(20 + 4 * 100 + 3 * 10 + 20, content.Size.X);

        // One card fewer also means one gap fewer, so the width drops by 110 to 360.
        content.GetChild(0).GameObject.SetActive(false);
        rig.Frame();
        Assert.Equal(20 + 3 * 100 + 2 * 10 + 20, content.Size.X);
    }

    [Fact]
    public void A_custom_layout_built_on_the_base_is_run_in_its_passes_and_again_on_a_sibling_change()
    {
        using var rig = UiRig.Start();
        var group = rig.Rect("Grid", 0, 0, 300, 300);
        var grid = group.GameObject.AddComponent<TwoColumns>();
        grid.Padding = new RectOffset(10, 0, 10, 0);
        var cells = Enumerable.Range(0, 3).Select(i => rig.Rect("Cell" + i, 0, 0, 50, 50, group)).ToArray();
        rig.Frame();
        // The first row's bottom is 300 - 10 - 50 = 240, and the second row lies 100 lower at 140.
        Assert.Equal([new Vector2(10, 240), new Vector2(110, 240), new Vector2(10, 140)], Corners(group, cells));

        cells[0].SetAsLastSibling();
        rig.Frame();
        Assert.Equal([new Vector2(10, 140), new Vector2(10, 240), new Vector2(110, 240)], Corners(group, cells));
        // Sizes then placement, one axis after the other.
        Assert.Equal(["Horizontal input", "Horizontal", "Vertical input", "Vertical"], grid.Passes.TakeLast(4));
    }

    [Fact]
    public void A_layout_asked_for_in_code_settles_at_once()
    {
        using var rig = UiRig.Start();
        var group = rig.Rect("Row", 0, 0, 600, 100);
        group.GameObject.AddComponent<HorizontalLayoutGroup>();
        var a = rig.Rect("A", 300, 0, 100, 100, group);
        var b = rig.Rect("B", 300, 0, 100, 100, group);

        // No frame is run in this test, so the children leave x = 300 only through this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        Assert.Equal([new Vector2(0, 0), new Vector2(100, 0)], Corners(group, a, b));
    }

    /// <summary>A two-column grid of fixed 100-unit cells, written the way a game's own layout would be.</summary>
    private sealed class TwoColumns : LayoutGroup
    {
        public List<string> Passes { get; } = [];

        public override void CalculateLayoutInputHorizontal()
        {
            base.CalculateLayoutInputHorizontal();
            Passes.Add("Horizontal input");
        }

        public override void CalculateLayoutInputVertical() => Passes.Add("Vertical input");

        public override void SetLayoutHorizontal()
        {
            Passes.Add("Horizontal");
            for (int i = 0; i < RectChildren.Count; i++)
            {
                // The remainder is taken before the multiplication, so the columns alternate
                // between offsets 0 and 100 after the left padding.
                SetChildAlongAxis(RectChildren[i], 0, Padding.Left + i % 2 * 100f);
            }
        }

        public override void SetLayoutVertical()
        {
            Passes.Add("Vertical");
            for (int i = 0; i < RectChildren.Count; i++)
            {
                // Integer division picks the row: children 0 and 1 get 0, child 2 gets 100. The
                // offset is measured down from the group's top edge.
                SetChildAlongAxis(RectChildren[i], 1, Padding.Top + i / 2 * 100f);
            }
        }
    }
}
