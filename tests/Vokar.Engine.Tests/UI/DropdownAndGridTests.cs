/*
 * Drives a dropdown with simulated clicks and checks where grid and stack layouts put their
 * children. MakeDropdown and MakeGrid build the shared starting scenes, and each test then changes
 * what it needs. Layout is applied by ui.Step, so the layout tests step after their changes and
 * only then read bounds, with y growing upwards.
 */
using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class DropdownAndGridTests
{
    private static Dropdown MakeDropdown(UIFixture ui)
    {
        // Placed high on the canvas, with its lower edge at 1500, which leaves room for the list
        // to open beneath it.
        var go = ui.Box("Dropdown", 300, 1500, 400, 120);
        ui.Add<Image>(go);
        var dropdown = ui.Add<Dropdown>(go);
        // The full name is needed because Vokar.Engine.Tests.Text is a namespace, and from here
        // the short name would find that first.
        var caption = new GameObject("Label", go).AddComponent<Vokar.Engine.UI.Text>();
        dropdown.captionText = caption;
        var picture = new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // Only the first option has a picture, so the test can look for an image in its item.
        dropdown.AddOptions(new[] { new DropdownOption("Egypt", picture), new DropdownOption("Jordan"), new DropdownOption("Oman") });
        return dropdown;
    }

    [Fact]
    public void Picking_an_option_sets_the_value_and_closes_the_list()
    {
        using var ui = new UIFixture();
        var dropdown = MakeDropdown(ui);
        var picked = new List<int>();
        dropdown.onValueChanged.AddListener(picked.Add);
        ui.Step();
        Assert.Equal("Egypt", dropdown.captionText!.text);

        ui.host.Click(dropdown.gameObject);
        Assert.True(dropdown.isExpanded);
        // Kept in a local so that the same object can still be examined after the list has closed.
        var list = dropdown.list!;
        var items = list.Find("Viewport/Content")!.transform;
        Assert.Equal(3, items.childCount);
        Assert.NotNull(items.GetChild(0).gameObject.Find("Image")); // the option's picture
        Assert.True(list.transform.worldBounds.yMax <= dropdown.transform.worldBounds.yMin); // opens below

        // The item at index 2 is "Oman". The listener must receive that index exactly once.
        ui.host.Click(items.GetChild(2).gameObject);
        ui.Step();
        Assert.False(dropdown.isExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("Oman", dropdown.captionText.text);
        Assert.True(list.destroyed);
    }

    [Fact]
    public void Click_outside_the_open_list_closes_it_without_a_change()
    {
        using var ui = new UIFixture();
        var dropdown = MakeDropdown(ui);
        var picked = 0;
        dropdown.onValueChanged.AddListener(_ => picked++);
        ui.Step();
        ui.host.Click(dropdown.gameObject);
        Assert.True(dropdown.isExpanded);
        // The dropdown spans x 300 to 700, so this point lies to its right and far below it.
        ui.host.ClickAt(new Vector2(1000, 100));
        ui.Step();
        Assert.False(dropdown.isExpanded);
        Assert.Equal(0, dropdown.value);
        Assert.Equal(0, picked);
    }

    private static (GridLayoutGroup grid, List<GameObject> tiles) MakeGrid(UIFixture ui, int count)
    {
        // Starts with height 0. The pivot in the upper left corner pins the top edge at 1000, so
        // when the ContentSizeFitter applies the grid's preferred height the content grows
        // downwards.
        var content = ui.Box("Content", 0, 1000, 1000, 0);
        content.transform.pivot = new Vector2(0, 1);
        content.transform.anchoredPosition = new Vector2(0, 1000);
        var grid = ui.Add<GridLayoutGroup>(content);
        grid.cellSize = new Vector2(300, 200);
        grid.spacing = new Vector2(20, 10);
        grid.padding = new RectOffset(10, 10, 5, 5);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        ui.Add<ContentSizeFitter>(content);
        var tiles = new List<GameObject>();
        for (var i = 0; i < count; i++) tiles.Add(new GameObject("Tile " + i, content));
        return (grid, tiles);
    }

    /// <summary>
    /// Tile 4 is column 1, row 1: x = 10 + 300 + 20 = 330 and top = 1000 - 5 - 200 - 10 = 785. From
    /// the upper right, the 940 wide block still starts at 10, so its first cell begins at 950 -
    /// 300 = 650. From the lower left, tile 0 drops two rows: 995 - 2 x 210 = 575.
    /// </summary>
    public static TheoryData<GridCorner, LayoutAlignment, int, Vector2> Cells => new()
    {
        // content spans x 0..1000 and grows down from y 1000; cells are 300 x 200, spacing 20 x 10, padding 10/5
        { GridCorner.UpperLeft, LayoutAlignment.UpperLeft, 0, new(10, 995) },
        { GridCorner.UpperLeft, LayoutAlignment.UpperLeft, 4, new(330, 785) },
        { GridCorner.UpperRight, LayoutAlignment.UpperLeft, 0, new(650, 995) },
        { GridCorner.LowerLeft, LayoutAlignment.UpperLeft, 0, new(10, 575) },
        { GridCorner.UpperLeft, LayoutAlignment.UpperCenter, 0, new(30, 995) }, // 940 wide block centred in 980
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Grid_places_cells_in_sibling_order_from_its_start_corner(GridCorner corner, LayoutAlignment alignment, int index,
        Vector2 upperLeft)
    {
        using var ui = new UIFixture();
        // Seven tiles in three columns make two full rows and one row with a single tile, so a
        // lower start corner differs from an upper one by two rows.
        var (grid, tiles) = MakeGrid(ui, 7);
        grid.startCorner = corner;
        grid.childAlignment = alignment;
        ui.Step();
        var b = tiles[index].transform.worldBounds;
        Assert.Equal(upperLeft.X, b.xMin, 2);
        Assert.Equal(upperLeft.Y, b.yMax, 2);
        Assert.Equal(300f, b.width, 2);
    }

    [Fact]
    public void Grid_content_height_follows_its_active_children()
    {
        using var ui = new UIFixture();
        var (grid, tiles) = MakeGrid(ui, 7);
        ui.Step();
        Assert.Equal(3, grid.RowCount(7));
        // Seven tiles need three rows: 600 for cells, 20 for gaps and 10 for padding give 630.
        // Five tiles later need two rows, giving 420.
        Assert.Equal(5 + 3 * 200 + 2 * 10 + 5, grid.transform.rect.height, 2);
        tiles[6].SetActive(false); // two full rows left
        tiles[0].SetActive(false);
        ui.Step();
        Assert.Equal(5 + 2 * 200 + 10 + 5, grid.transform.rect.height, 2);
        Assert.Equal(10f, tiles[1].transform.worldBounds.xMin, 2); // inactive tiles leave no hole
        Assert.Equal(5 + 2 * 200 + 10 + 5, grid.preferredHeight, 2);
    }

    [Fact]
    public void Vertical_stack_puts_children_under_each_other()
    {
        using var ui = new UIFixture();
        var column = ui.Box("Column", 0, 0, 500, 1000);
        var stack = ui.Add<VerticalLayoutGroup>(column);
        stack.spacing = 20;
        stack.padding = RectOffset.All(10);
        var a = ui.Box("A", 0, 0, 100, 100, column);
        var b = ui.Box("B", 0, 0, 100, 300, column);
        ui.Step();
        // The width is stretched to 500 less 10 on both sides. A hangs from 1000 - 10 = 990 down
        // to 890; after the gap of 20, B runs from 870 down to 570.
        Assert.Equal(new Rect(10, 890, 480, 100), a.transform.worldBounds);
        Assert.Equal(new Rect(10, 570, 480, 300), b.transform.worldBounds);
        // The preferred height is 440, the sum of the contents, and does not depend on the
        // column's own 1000.
        Assert.Equal(10 + 100 + 20 + 300 + 10, stack.preferredHeight, 2);
    }
}
