using System.Numerics;
using Stagehand.UI;
using Vesperin.Tests.Support;
using Vesperin.Toolkit;

namespace Vesperin.Tests.Toolkit;

/// <summary>The grid that spreads a fixed number of columns over its width, placing its elements only when refreshed.</summary>
public sealed class FlexibleGridLayoutTests : IDisposable
{
    private readonly TestGame _game = new("LayoutGame", contentRoot: ServicesContent.Root);

    public FlexibleGridLayoutTests()
    {
        _game.RunFrames(2);
    }

    public void Dispose() => _game.Dispose();

    private FlexibleGridLayout Grid(string name) => _game.Runtime.Scenes.Find(name)!.GetComponent<FlexibleGridLayout>()!;

    private RectTransform Element(string grid, int i) => (RectTransform)_game.Runtime.Scenes.Find($"{grid}/{grid}E{i}")!.Transform;

    /// <summary>An element's left edge from the grid's left and its top edge down from the grid's top.</summary>
    private static Vector2 Cell(RectTransform rect) =>
        new(rect.AnchoredPosition.X - rect.SizeDelta.X * rect.Pivot.X, -(rect.AnchoredPosition.Y + rect.SizeDelta.Y * (1f - rect.Pivot.Y)));

    public static TheoryData<string, int, float, float> Cells => new()
    {
        // Five columns of 100 over 1000 with no margins sit 225 apart; element 7 is in row 1, column 2.
        { "Plain", 0, 0f, 0f },
        { "Plain", 1, 225f, 0f },
        { "Plain", 4, 900f, 0f },
        { "Plain", 7, 450f, 100f },
        // Margins: the first column on the left margin, the last on the right one, rows from the top margin.
        { "Margins", 0, 20f, 10f },
        { "Margins", 4, 870f, 10f },
        { "Margins", 6, 232.5f, 125f },
        // Empty entries keep their slots.
        { "Holes", 2, 900f, 0f },
        { "Holes", 3, 0f, 100f },
        // One column has no gaps to share: every row on the left margin.
        { "One", 0, 12f, 0f },
        { "One", 2, 12f, 200f },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_refresh_places_each_element_by_its_column_and_row(string grid, int element, float left, float top)
    {
        Grid(grid).BUTTON_RefreshGrid();

        Assert.Equal(new Vector2(left, top), Cell(Element(grid, element)));
    }

    [Theory]
    [InlineData("Margins", 265f)]
    [InlineData("Holes", 200f)]
    public void Fitting_the_content_makes_the_grid_as_tall_as_its_rows_and_margins(string grid, float height)
    {
        var rect = Grid(grid).RectTransform;

        Grid(grid).RefreshElementsPosition();

        Assert.Equal(new Vector2(1000f, height), rect.SizeDelta);
    }

    [Fact]
    public void Elements_stay_where_they_are_until_the_grid_is_refreshed()
    {
        var grid = Grid("Plain");
        var before = Cell(Element("Plain", 3));

        grid.SetLayoutElements([.. Enumerable.Range(0, 8).Select(i => Element("Plain", i).GameObject.GetComponent<LayoutElement>())]);
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform);
        _game.RunFrames(3);
        Assert.Equal(before, Cell(Element("Plain", 3)));
        Assert.Equal(new Vector2(1000f, 300f), grid.RectTransform.SizeDelta);

        grid.RefreshElementsPosition();
        Assert.Equal(new Vector2(675f, 0f), Cell(Element("Plain", 3)));
    }

    [Fact]
    public void No_columns_lay_out_in_one_and_say_so_and_an_empty_list_moves_nothing()
    {
        Grid("None").RefreshElementsPosition();
        Assert.Equal(new Vector2(0f, 100f), Cell(Element("None", 1)));
        Assert.Contains(_game.Runtime.LogBook.Snapshot(), e => e.Message.Contains("at least one column", StringComparison.Ordinal));

        var before = Cell(Element("Plain", 2));
        Grid("Plain").SetLayoutElements([]);
        Grid("Plain").RefreshElementsPosition();
        Grid("Plain").SetLayoutElements(null);
        Grid("Plain").RefreshElementsPosition();
        Assert.Equal(before, Cell(Element("Plain", 2)));
    }
}
