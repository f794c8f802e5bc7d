/*
 * Checks how anchors, offsets and canvas scale become rectangles and world corners, and how
 * AnchoredPosition and the Transform's position stay in agreement through resizes and changes of
 * parent. Tests with a screen canvas set the static Screen size before building it, then step the
 * host where a layout pass is wanted; reads without a step check that values are already current.
 * On these canvases a world unit is a screen pixel and the scale is 1 at 1080 by 1920. Corners are
 * ordered bottom-left, top-left, top-right, bottom-right.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The screen size is static and outlives the host, so it is set to 540 by 960 for whichever
    /// test runs next.
    /// </summary>
    public void Dispose()
    {
        Screen.SetSize(540, 960);
        _host.Dispose();
    }

    /// <summary>
    /// The 720 by 1920 row tells height from width: scaling by width would give 720 / 1080 = 0.67,
    /// but 1 is expected.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(720, 1920, 1f)]
    public void TopLeftPanelScalesWithScreenHeight(int width, int height, float expectedScale)
    {
        Screen.SetSize(width, height);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var panel = UIObjects.Create("Money", canvas.RectTransform);
        // The first argument serves as both anchor and pivot, so (0, 1) ties the panel's own
        // top-left corner to that of the canvas.
        panel.Place(new Vector2(0, 1), new Vector2(32, -40), new Vector2(330, 104));
        _host.Step();

        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        // Top-left corner: 32 units right of the left edge, 40 units below the top edge, in screen pixels.
        AssertClose(new Vector2(32 * expectedScale, height - 40 * expectedScale), corners[1]);
        // Offset and size both scale: on 540 by 960 the bottom-right corner is at (362 * 0.5, 960
        // - 144 * 0.5) = (181, 888).
        AssertClose(new Vector2((32 + 330) * expectedScale, height - (40 + 104) * expectedScale), corners[3]);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void StretchedElementFollowsTheScreenWithItsInsets(int width, int height)
    {
        Screen.SetSize(width, height);
        // A match value of 0 makes the scale follow width alone, so a 1920 by 1080 screen gives
        // about 1.78 and the left inset of 10 becomes about 17.8 pixels.
        var canvas = UIObjects.CreateScreenCanvas("Hud", matchWidthOrHeight: 0f);
        var bar = UIObjects.Create("Bar", canvas.RectTransform);
        bar.Stretch(left: 10, right: 20, top: 30, bottom: 40);
        _host.Step();

        var scale = width / 1080f;
        Span<Vector3> corners = stackalloc Vector3[4];
        bar.GetWorldCorners(corners);
        AssertClose(new Vector2(10 * scale, 40 * scale), corners[0]);
        AssertClose(new Vector2(width - 20 * scale, height - 30 * scale), corners[2]);
    }

    [Fact]
    public void ResizingTheScreenKeepsAnchoredPositionAndMovesTheElement()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var button = UIObjects.Create("Settings", canvas.RectTransform);
        button.Place(new Vector2(1, 1), new Vector2(-32, -40), new Vector2(112, 112));
        _host.Step();
        Assert.Equal(new Vector3(1080 - 32, 1920 - 40, 0), button.Transform.Position);

        Screen.SetSize(540, 960);
        _host.Step();
        // The anchored position is in canvas units, so the resize leaves it alone; the world
        // offset is halved instead, from 32 and 40 pixels to 16 and 20.
        Assert.Equal(new Vector2(-32, -40), button.AnchoredPosition);
        Assert.Equal(new Vector3(540 - 16, 960 - 20, 0), button.Transform.Position);
    }

    [Fact]
    public void ResizeReachesTheCornersBeforeTheNextFrame()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var bar = UIObjects.Create("Bar", canvas.RectTransform);
        bar.Stretch(left: 10, right: 10, top: 10, bottom: 10);
        _host.Step();

        // No step follows the resize, so GetWorldCorners itself has to take in the new scale:
        // insets of 10 at 0.5 are 5 pixels.
        Screen.SetSize(540, 960);
        Span<Vector3> corners = stackalloc Vector3[4];
        bar.GetWorldCorners(corners);
        AssertClose(new Vector2(5, 5), corners[0]);
        AssertClose(new Vector2(535, 955), corners[2]);
    }

    [Fact]
    public void MovingTheTransformChangesTheAnchoredPosition()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var card = UIObjects.Create("Card", canvas.RectTransform);
        card.Place(new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(720, 150));
        _host.Step();

        // At scale 1 a move of 100 pixels is 100 units, so the anchored Y goes from -360 to -460
        // at once.
        card.Transform.Position += new Vector3(0, -100, 0);
        Assert.Equal(new Vector2(0, -460), card.AnchoredPosition);

        // The other direction, also without a step: the anchor is at the top centre, (540, 1920),
        // so the card lands at (550, 1560).
        card.AnchoredPosition = new Vector2(10, -360);
        Assert.Equal(new Vector3(540 + 10, 1920 - 360, 0), card.Transform.Position);
    }

    /// <summary>
    /// Where the element is before it moves to the target. NewRoot is the only case that skips the
    /// step before the move, so no layout has run on the element yet.
    /// </summary>
    public enum ElementOrigin { NewRoot, LaidOutRoot, PlainTransformParent, OtherCanvasElement }

    /// <summary>
    /// Combines each starting place with both ways of giving the new position. It is set right
    /// after SetParent with no step between, and the layouts that follow must not replace it with
    /// anything kept from the old parent.
    /// </summary>
    [Theory]
    [InlineData(ElementOrigin.NewRoot, false)]
    [InlineData(ElementOrigin.NewRoot, true)]
    [InlineData(ElementOrigin.LaidOutRoot, false)]
    [InlineData(ElementOrigin.LaidOutRoot, true)]
    [InlineData(ElementOrigin.PlainTransformParent, false)]
    [InlineData(ElementOrigin.PlainTransformParent, true)]
    [InlineData(ElementOrigin.OtherCanvasElement, false)]
    [InlineData(ElementOrigin.OtherCanvasElement, true)]
    public void PlaceGivenRightAfterAMoveToANewParentSurvivesTheNextLayout(ElementOrigin origin, bool byWorldPosition)
    {
        Screen.SetSize(1080, 1920);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var target = UIObjects.Create("Target", canvas.RectTransform);
        // The left inset moves the target's centre to 590, away from the canvas centre at 540, so
        // an offset measured from the wrong parent shows up.
        target.Stretch(left: 100);
        var other = UIObjects.Create("Other", canvas.RectTransform);
        other.Place(new Vector2(0, 0), new Vector2(50, 70), new Vector2(200, 200));
        var holder = new GameObject("Pool").Transform;
        holder.Position = new Vector3(-500, 300, 0);
        var element = UIObjects.Create("Coin");
        element.SizeDelta = new Vector2(64, 64);
        if (origin == ElementOrigin.PlainTransformParent) element.Transform.SetParent(holder, false);
        if (origin == ElementOrigin.OtherCanvasElement) element.Transform.SetParent(other.Transform, false);
        if (origin != ElementOrigin.NewRoot) _host.Step();

        element.Transform.SetParent(target.Transform, false);
        // The target's pivot sits at its centre: (100 + 1080) / 2 across, half the screen up.
        var targetCentre = new Vector3(590, 960, 0);
        var offset = new Vector2(-130, 220);
        // AnchoredPosition has no depth, so the Z of 7 shows whether layout leaves it alone.
        if (byWorldPosition) element.Transform.Position = targetCentre + new Vector3(offset, 7);
        else element.AnchoredPosition = offset;
        _host.Step();

        Assert.Equal(offset, element.AnchoredPosition);
        AssertClose(new Vector2(590, 960) + offset, element.Transform.Position);
        Assert.Equal(byWorldPosition ? 7f : 0f, element.Transform.Position.Z);
        // A second step catches a position that survives one layout and drifts in the next.
        _host.Step();
        AssertClose(new Vector2(590, 960) + offset, element.Transform.Position);
    }

    [Fact]
    public void AMoveToANewParentKeepsTheAnchoredPositionOrTheWorldPositionWhenAskedTo()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var left = UIObjects.Create("Left", canvas.RectTransform);
        // Left covers 0 to 540 with its centre at 270, and Right covers 540 to 1080 with its
        // centre at 810. Offsets below are measured from those centres.
        left.Stretch(right: 540);
        var right = UIObjects.Create("Right", canvas.RectTransform);
        right.Stretch(left: 540);
        var pool = new GameObject("Pool").Transform;
        var element = UIObjects.Create("Coin", left);
        element.AnchoredPosition = new Vector2(10, 20);
        _host.Step();
        AssertClose(new Vector2(270 + 10, 960 + 20), element.Transform.Position);

        // With false the offset (10, 20) is kept, so the element jumps from 280 to 820.
        element.Transform.SetParent(right.Transform, false);
        _host.Step();
        Assert.Equal(new Vector2(10, 20), element.AnchoredPosition);
        AssertClose(new Vector2(810 + 10, 960 + 20), element.Transform.Position);

        // A layout run under a parent with no rectangle must not lose the anchored position, which
        // is checked after the return to Left.
        element.Transform.SetParent(pool, false);
        _host.Step();
        element.Transform.SetParent(left.Transform, false);
        _host.Step();
        Assert.Equal(new Vector2(10, 20), element.AnchoredPosition);

        // With true the world position is kept and the offset is worked out again: 280 - 810 =
        // -530.
        element.Transform.SetParent(right.Transform, true);
        _host.Step();
        AssertClose(new Vector2(270 + 10, 960 + 20), element.Transform.Position);
        AssertClose(new Vector2(-530, 20), new Vector3(element.AnchoredPosition, 0));

        // Read right after the move, before any layout: already relative to the new parent.
        element.Transform.SetParent(left.Transform, false);
        element.AnchoredPosition = new Vector2(-5, 0);
        AssertClose(new Vector2(270 - 5, 960), element.Transform.Position);
    }

    [Fact]
    public void RectIsRecomputedOnlyWhenSomethingItDependsOnChanges()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var parent = UIObjects.Create("Parent", canvas.RectTransform);
        parent.Stretch();
        var child = UIObjects.Create("Child", parent);
        // These anchors span the left half of the parent at full height, so with a zero SizeDelta
        // the child is 540 by 1920.
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = new Vector2(0.5f, 1);
        child.SizeDelta = Vector2.Zero;
        _host.Step();
        var version = child.RectVersion;

        _host.Step(3);
        // A move changes where the rectangle lies but not its extent, since Rect is relative to
        // the pivot; so the version has to stay the same here, as it does over idle steps.
        child.Transform.Position += new Vector3(5, 5, 0);
        _host.Step();
        Assert.Equal(version, child.RectVersion);
        Assert.Equal(new Rect(-270, -960, 540, 1920), child.Rect);

        Screen.SetSize(1080, 1080);
        _host.Step();
        Assert.NotEqual(version, child.RectVersion);
        // Height sets the scale to 1080 / 1920 = 0.5625, so the canvas becomes 1080 / 0.5625 =
        // 1920 units wide and stays 1920 high. The child's half is 960 wide, starting at -480 from
        // its central pivot.
        Assert.Equal(new Rect(-480, -960, 960, 1920), child.Rect);
    }

    [Fact]
    public void ScreenPointConvertsToLocalPoint()
    {
        Screen.SetSize(540, 960);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var panel = UIObjects.Create("Panel", canvas.RectTransform);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));

        // The scale is 0.5, so 25 pixels right and 10 down from the centre become 50 and -20 in
        // the panel's units. No step has run before this.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(270 + 25, 480 - 10), out var local));
        AssertClose(new Vector2(50, -20), new Vector3(local, 0));
        // The 200-unit panel is 100 pixels wide on screen, which puts its right edge 50 pixels
        // from the centre, between the two probes.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(270 + 49, 480)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(270 + 51, 480)));

        // A zero scale has no inverse, so even the panel's centre has to count as outside.
        panel.Transform.LocalScale = Vector3.Zero;
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(270, 480)));
    }

    [Fact]
    public void WorldRayMeetsAWorldCanvasInItsOwnUnits()
    {
        var canvas = UIObjects.CreateWorldCanvas("Sign", 200, 100);
        canvas.Transform.Position = new Vector3(0, 2, 5);
        var origin = new Vector3(0.5f, 2.25f, 0);

        Assert.True(RectTransformUtility.RayToLocalPointInRectangle(canvas.RectTransform, origin, Vector3.UnitZ, out var local));
        // The ray meets the canvas plane 0.5 right of and 0.25 above its centre; at 100 canvas
        // units to a world unit that is (50, 25).
        AssertClose(new Vector2(50, 25), new Vector3(local, 0));
        Assert.True(canvas.RectTransform.Rect.Contains(local));
        // A ray pointing away from the plane and one running parallel to it both have to report a
        // miss.
        Assert.False(RectTransformUtility.RayToLocalPointInRectangle(canvas.RectTransform, origin, -Vector3.UnitZ, out _));
        Assert.False(RectTransformUtility.RayToLocalPointInRectangle(canvas.RectTransform, origin, Vector3.UnitX, out _));
    }

    /// <summary>
    /// Compares X and Y to within 0.01 and ignores Z, so depth needs its own assertion. A NaN
    /// coordinate fails, because its comparison is false.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
