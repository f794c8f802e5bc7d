/*
 * Pins where the horizontal, vertical and grid layout groups put their children and which sizes
 * they impose. Each test adds one group to a 600 by 300 container in the top-left corner of a 1080
 * by 1920 screen, adds children, and steps the host so that layout runs before anything is read.
 * Expected points are world corners with Y pointing up, so the container's top-left is (0, 1920)
 * and lower rows have a smaller Y.
 */
using System.Numerics;
using Engine.App;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RectTransform _container;

    public LayoutGroupTests()
    {
        // The canvas scale is 1 at this size, so layout units equal screen pixels and the expected
        // values need no factor.
        Screen.SetSize(1080, 1920);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        _container = UIObjects.Create("Container", canvas.RectTransform);
        _container.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(600, 300));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HorizontalGroupPlacesSlotsWithPaddingAndSpacingSkippingInactiveOnes()
    {
        var group = _container.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 0, 20, 0);
        group.Spacing = 12;
        var slots = AddChildren(4, new Vector2(150, 72));
        // An inactive child gives up both its width and its spacing, so slot 2 takes the place at
        // 10 + 150 + 12 = 172.
        slots[1].GameObject.SetActive(false);
        _host.Step();

        Assert.Equal(new Vector2(10, 1920 - 20), TopLeft(slots[0]));
        Assert.Equal(new Vector2(10 + 150 + 12, 1920 - 20), TopLeft(slots[2]));
        Assert.Equal(new Vector2(10 + 2 * (150 + 12), 1920 - 20), TopLeft(slots[3]));

        slots[1].GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(new Vector2(10 + 150 + 12, 1920 - 20), TopLeft(slots[1]));
        // With all four active, the last slot starts at 496 and its 150 units reach 646, past the
        // container's 600; the group still places it at the full step.
        Assert.Equal(new Vector2(10 + 3 * (150 + 12), 1920 - 20), TopLeft(slots[3]));
    }

    [Fact]
    public void CentredRowKeepsChildrenTogetherInTheMiddle()
    {
        var group = _container.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 20;
        var rows = AddChildren(2, new Vector2(140, 64));
        _host.Step();
        // 140 + 20 + 140 = 300 wide in a 600 wide container: starts at 150; vertically (300 - 64) / 2 from the top.
        Assert.Equal(new Vector2(150, 1920 - 118), TopLeft(rows[0]));
        Assert.Equal(new Vector2(310, 1920 - 118), TopLeft(rows[1]));
    }

    [Fact]
    public void VerticalGroupControllingWidthStretchesChildrenAcross()
    {
        var group = _container.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.Padding = RectOffset.All(5);
        var rows = AddChildren(3, new Vector2(50, 40));
        _host.Step();
        // 600 less 5 of padding on each side leaves 590, replacing the children's own width of 50.
        Assert.All(rows, r => Assert.Equal(590, r.Rect.Width));
        // Height is not controlled, so the two rows above keep 40 each and put the third 80 below
        // the padding.
        Assert.Equal(new Vector2(5, 1920 - 5 - 80), TopLeft(rows[2]));
    }

    [Fact]
    public void GridFillsRowsByColumnsThatFit()
    {
        var grid = _container.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        var cells = AddChildren(7, new Vector2(1, 1));
        _host.Step();
        // (600 + 10) / 110 = 5 columns.
        Assert.Equal(new Vector2(0, 1920), TopLeft(cells[0]));
        // Column 4 starts at 4 * 110 = 440 and ends at 540; a sixth column would need 650.
        Assert.Equal(new Vector2(440, 1920), TopLeft(cells[4]));
        // Index 6 falls in row 1, column 1, one step of 50 + 10 down.
        Assert.Equal(new Vector2(110, 1920 - 60), TopLeft(cells[6]));
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.Rect.Size));

        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        _host.Step();
        // With two columns, index 6 moves to row 3, column 0: 3 * 60 = 180 down.
        Assert.Equal(new Vector2(0, 1920 - 180), TopLeft(cells[6]));
    }

    [Fact]
    public void ControlledWidthFollowsTheTextsPreferredWidth()
    {
        // UIFont.Default is static, so it is saved here and restored in the finally block even
        // when an assertion fails; otherwise later tests would measure with the test font.
        var previous = UIFont.Default;
        UIFont.Default = TextLayoutTests.MonospaceFont(out _);
        try
        {
            var group = _container.GameObject.AddComponent<HorizontalLayoutGroup>();
            group.ChildControlWidth = true;
            group.Spacing = 10;
            var first = UIObjects.Create<Text>("First", _container);
            first.FontSize = 20;
            first.Value = "abc";
            var second = UIObjects.Create<Text>("Second", _container);
            second.FontSize = 20;
            second.Value = "<b>x</b>";
            _host.Step();
            Assert.Equal(30, first.RectTransform.Rect.Width, 3);
            // Three characters of 10 px end at 30, and the spacing of 10 puts the second text at
            // 40.
            Assert.Equal(new Vector2(40, 1920), TopLeft(second.RectTransform));

            // Only the text changes, so the next layout has to measure it again and push its
            // neighbour to 60 + 10 = 70.
            first.Value = "abcdef";
            _host.Step();
            Assert.Equal(60, first.RectTransform.Rect.Width, 3);
            Assert.Equal(new Vector2(70, 1920), TopLeft(second.RectTransform));
        }
        finally
        {
            UIFont.Default = previous;
        }
    }

    private List<RectTransform> AddChildren(int count, Vector2 size)
    {
        var children = new List<RectTransform>();
        for (var i = 0; i < count; i++)
        {
            var child = UIObjects.Create("Child" + i, _container);
            child.SizeDelta = size;
            children.Add(child);
        }
        return children;
    }

    /// <summary>
    /// Corner 1 is the top-left one. Rounding to two decimals lets callers compare with exact
    /// equality despite small float errors in the layout.
    /// </summary>
    private static Vector2 TopLeft(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(MathF.Round(corners[1].X, 2), MathF.Round(corners[1].Y, 2));
    }
}
