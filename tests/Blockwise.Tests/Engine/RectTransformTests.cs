/*
 * Tests the layout of UI rectangles, the mapping between canvas units and screen pixels, and the
 * draw and hit order that UIGraph works out. UIBuild makes canvases, rectangles and images without
 * naming a scene, so a host has to be made before it is used; its Screen helper fits the 540 x 960
 * host. RectTransformTests compare CanvasRect with rectangles worked out by hand, whose x and y
 * are the lower-left corner. UIGraphTests build overlapping images and ask UIGraph.Collect for the
 * drawing order and UIGraph.Raycast for the topmost hit.
 */
using System.Numerics;

namespace Blockwise.Tests.Engine;

/// <summary>Small UI trees: a canvas at 540 x 960 over the 1080 x 1920 reference (scale factor 0.5).</summary>
internal static class UIBuild
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// A fixed-size rectangle at one anchor point. The position runs from the anchor to the pivot,
    /// and without a pivot the centre is used: on the 1080-wide canvas, anchor 0.5, position 100
    /// and width 600 span x 340 to 940.
    /// </summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = new GameObject(name, parent.transform).AddComponent<RectTransform>();
        rt.Place(anchor, position, size, pivot);
        return rt;
    }

    /// <summary>An image centred on the anchor point.</summary>
    public static Image Image(string name, Component parent, Vector2 size, Vector2? position = null, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent.transform);
        var image = go.AddComponent<Image>();
        image.rectTransform.Place(anchor ?? new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, size);
        return image;
    }

    public static Image FullScreenImage(string name, Component parent)
    {
        var image = new GameObject(name, parent.transform).AddComponent<Image>();
        image.rectTransform.Stretch();
        return image;
    }

    /// <summary>Canvas units (y up, origin lower-left) to screen pixels at 540 x 960.</summary>
    public static Vector2 Screen(float cx, float cy) => new(cx * 0.5f, 960 - cy * 0.5f);
}

public class RectTransformTests
{
    /// <summary>
    /// Compares field by field with a tolerance, because rotation and scaling leave small float
    /// errors that exact equality would reject.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        const float tol = 1e-3f;
        bool ok = MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
                  && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void CanvasAt540x960OverTheReferenceScalesByAHalf()
    {
        // The host is not kept, but making it sets up the scene and the 540 x 960 screen that the
        // canvas takes its size from.
        EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        Assert.Equal(0.5f, canvas.scaleFactor, 5);
        Assert.Equal(new Vector2(1080, 1920), canvas.CanvasSize);
        // Screen y runs down and canvas y runs up, so the top-left pixel is canvas (0, 1920).
        // Exact equality is fine here because a factor of 0.5 is exact in binary floats.
        Assert.Equal(new Vector2(0, 1920), canvas.ScreenToCanvas(new Vector2(0, 0)));
        Assert.Equal(new Vector2(1080, 0), canvas.ScreenToCanvas(new Vector2(540, 960)));
        Assert.Equal(new Vector2(135, 720), canvas.CanvasToScreen(canvas.ScreenToCanvas(new Vector2(135, 720))));
        AssertRect(new Rect(0, 0, 1080, 1920), canvas.rectTransform.CanvasRect);
    }

    [Theory]
    [InlineData(0f, 1080, 2400)]   // match the width: 0.5
    [InlineData(1f, 864, 1920)]    // match the height: 0.625
    public void CanvasOnAnotherAspectMatchesWidthOrHeight(float match, float width, float height)
    {
        var host = new HeadlessHost(new SceneOptions { Width = 540, Height = 1200, Platform = new DefaultPlatform() });
        var canvas = UIBuild.Canvas();
        // The factor is screen side / reference side: 540 / 1080 = 0.5 leaves 1200 / 0.5 = 2400
        // units of height, and 1200 / 1920 = 0.625 leaves 540 / 0.625 = 864 units of width.
        canvas.matchWidthOrHeight = match;
        Assert.Equal(width, canvas.CanvasSize.X, 2);
        Assert.Equal(height, canvas.CanvasSize.Y, 2);
        Assert.NotNull(host);
    }

    [Theory]
    // anchor, pivot, anchored position, size -> canvas rectangle (x, y, w, h)
    [InlineData(0.5f, 1f, 0.5f, 0.5f, 0f, -200f, 900f, 160f, 90f, 1640f, 900f, 160f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 970f, 1850f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0f, 1f, 0f, 0f, 200f, 100f, 540f, 860f, 200f, 100f)]
    [InlineData(0f, 0.5f, 1f, 0f, 300f, 0f, 200f, 100f, 100f, 960f, 200f, 100f)]
    public void AnchoredRectangles(float ax, float ay, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var rt = UIBuild.Rect("r", canvas, new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h), new Vector2(px, py));
        // The lower-left corner is anchor * canvas + position - pivot * size. First row: x = 540 +
        // 0 - 450 = 90 and y = 1920 - 200 - 80 = 1640.
        AssertRect(new Rect(ex, ey, ew, eh), rt.CanvasRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.2f, 0.8f)]
    public void StretchLeavesTheGivenMarginsWhateverThePivot(float px, float py)
    {
        EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var rt = new GameObject("r", canvas.transform).AddComponent<RectTransform>();
        // The pivot is set first, so Stretch has to allow for it when it places the rectangle. The
        // result is the same for the four pivots: width 1080 - 10 - 30 = 1040, height 1920 - 20 -
        // 40 = 1860.
        rt.pivot = new Vector2(px, py);
        rt.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        AssertRect(new Rect(10, 20, 1040, 1860), rt.CanvasRect);
        Assert.Equal(new Vector2(1040, 1860), rt.size);
    }

    [Fact]
    public void StretchedChildFollowsItsParentsSize()
    {
        EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var band = new GameObject("band", canvas.transform).AddComponent<RectTransform>();
        band.anchorMin = new Vector2(0, 0.5f);
        band.anchorMax = new Vector2(1, 1);
        band.pivot = new Vector2(0.5f, 1);
        // With split anchors sizeDelta is added to the anchored span, here 1080 x 960, giving 1040
        // x 860. The pivot, at the top middle, sits 50 below (540, 1920), so the band starts at x
        // = 540 - 520 = 20 and y = 1870 - 860 = 1010.
        band.sizeDelta = new Vector2(-40, -100);
        band.anchoredPosition = new Vector2(0, -50);
        AssertRect(new Rect(20, 1010, 1040, 860), band.CanvasRect);
    }

    [Fact]
    public void NestedRectanglesCompose()
    {
        EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var panel = UIBuild.Rect("panel", canvas, new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(600, 800));
        AssertRect(new Rect(340, 560, 600, 800), panel.CanvasRect);

        var inner = new GameObject("inner", panel.transform).AddComponent<RectTransform>();
        inner.Stretch(10, 10, 10, 10);
        AssertRect(new Rect(350, 570, 580, 780), inner.CanvasRect);

        // Anchor and pivot are both the top-left corner. That corner of inner is (350, 1350);
        // moved by (5, -5) it is (355, 1345), and the 50 units of height go down to 1295.
        var corner = UIBuild.Rect("corner", inner, new Vector2(0, 1), new Vector2(5, -5), new Vector2(50, 50), new Vector2(0, 1));
        AssertRect(new Rect(355, 1295, 50, 50), corner.CanvasRect);
        Assert.True(corner.ContainsScreenPoint(UIBuild.Screen(380, 1320)));
        Assert.False(corner.ContainsScreenPoint(UIBuild.Screen(420, 1320)));
    }

    [Fact]
    public void RotationTurnsTheRectangleAboutItsPivot()
    {
        EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var bar = UIBuild.Rect("bar", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        bar.transform.localRotation = 90;
        AssertRect(new Rect(490, 760, 100, 400), bar.CanvasRect);
        // (540, 1150) lies in the bar once it is turned, and (700, 960) would lie in it if it were
        // not, so the hit test has to use the rotation too.
        Assert.True(bar.ContainsScreenPoint(UIBuild.Screen(540, 1150)));
        Assert.False(bar.ContainsScreenPoint(UIBuild.Screen(700, 960)));

        var flag = UIBuild.Rect("flag", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100), new Vector2(0, 0.5f));
        flag.transform.localRotation = 90;
        // Positive angles turn counter-clockwise: the flag's left middle stays at (540, 960) and
        // its length, which pointed right, now points up to y = 1360.
        AssertRect(new Rect(490, 960, 100, 400), flag.CanvasRect);
    }

    [Fact]
    public void RotatedParentCarriesItsChildren()
    {
        EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var arm = UIBuild.Rect("arm", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        arm.transform.localRotation = 90;
        // In the arm's own axes the tip's centre is 200 - 25 = 175 to the right of the arm's
        // centre. Turned by 90 degrees that is 175 up, at (540, 1135), so the lower-left corner is
        // (515, 1110).
        var tip = UIBuild.Rect("tip", arm, new Vector2(1, 0.5f), new Vector2(-25, 0), new Vector2(50, 50));
        // the right end of the arm now points up
        AssertRect(new Rect(515, 1110, 50, 50), tip.CanvasRect);
    }

    [Fact]
    public void ScaleGrowsTheRectangleAboutItsPivot()
    {
        EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var rt = UIBuild.Rect("r", canvas, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50), Vector2.Zero);
        // The pivot is the lower-left corner, so (100, 100) stays put and the size becomes 100 * 2
        // by 50 * 3.
        rt.transform.localScale = new Vector3(2, 3, 1);
        AssertRect(new Rect(100, 100, 200, 150), rt.CanvasRect);
    }

    [Fact]
    public void ContainsScreenPointWorksInScreenPixels()
    {
        EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var rt = UIBuild.Rect("r", canvas, Vector2.Zero, new Vector2(10, 20), new Vector2(100, 50), Vector2.Zero);
        // canvas x 10..110, y 20..70 -> screen x 5..55, y 925..950
        Assert.True(rt.ContainsScreenPoint(new Vector2(30, 940)));
        // This pixel is canvas (10, 20), the lower-left corner itself, so a point on the edge
        // counts as inside.
        Assert.True(rt.ContainsScreenPoint(new Vector2(5, 950)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(30, 900)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(60, 940)));
        // With no canvas above it there is no scale to map pixels by, and the answer is false, not
        // an exception.
        var loose = new GameObject("loose").AddComponent<RectTransform>();
        Assert.False(loose.ContainsScreenPoint(new Vector2(0, 0)));
    }

    [Fact]
    public void CanvasMadeWithoutAnExplicitRectangleStillLaysOutItsChildren()
    {
        EngineHosts.Make();
        // No RectTransform is added before the Canvas here, unlike in UIBuild.Canvas; adding the
        // Canvas has to be enough to give children the full 1080 x 1920.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var full = UIBuild.FullScreenImage("full", canvas);
        AssertRect(new Rect(0, 0, 1080, 1920), full.rectTransform.CanvasRect);
        var top = UIBuild.Image("top", canvas, new Vector2(100, 100), new Vector2(0, -50), new Vector2(0.5f, 1));
        AssertRect(new Rect(490, 1820, 100, 100), top.rectTransform.CanvasRect);
    }

    [Fact]
    public void ElementsInANestedCanvasMeasureScreenPointsByTheRootCanvas()
    {
        var host = EngineHosts.Make();
        var root = UIBuild.Canvas("root");
        var nestedGo = new GameObject("nested", root.transform);
        nestedGo.AddComponent<RectTransform>().Stretch();
        nestedGo.AddComponent<Canvas>().referenceResolution = new Vector2(540, 960); // its own factor would be 1
        // The centre is at x = 540 + 300 = 840, which is pixel 420 by the root's factor of 0.5. By
        // the nested factor of 1, pixel 420 would be read as canvas 420 and miss the image, which
        // spans 740 to 940.
        var image = UIBuild.Image("img", nestedGo.GetComponent<RectTransform>(), new Vector2(200, 200), new Vector2(300, 0));
        var centre = UIBuild.Screen(840, 960);
        Assert.Same(image.gameObject, UIGraph.Raycast(host.Scene, centre));
        Assert.True(image.rectTransform.ContainsScreenPoint(centre));
        Assert.Equal(centre, host.ScreenCenterOf(image.gameObject));
    }

    [Fact]
    public void HostFindsTheScreenCentreOfAnElement()
    {
        var host = EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var image = UIBuild.Image("i", canvas, new Vector2(900, 160), new Vector2(0, -200), new Vector2(0.5f, 1));
        // The centre is 200 below the top, at canvas (540, 1720), and 960 - 1720 * 0.5 = 100 in
        // pixels.
        Assert.Equal(new Vector2(270, 100), host.ScreenCenterOf(image.gameObject));
        Assert.Throws<ArgumentException>(() => host.ScreenCenterOf(new GameObject("plain")));
    }
}

public class UIGraphTests
{
    [Fact]
    public void LaterSiblingsDrawOnTopAndChildrenAfterTheirParent()
    {
        var host = EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var a = UIBuild.Image("a", canvas, new Vector2(400, 400));
        var b = UIBuild.Image("b", canvas, new Vector2(400, 400));
        var bChild = UIBuild.Image("b child", b, new Vector2(100, 100));
        var c = UIBuild.Image("c", canvas, new Vector2(200, 200));

        // A parent comes before its children, and siblings follow hierarchy order. Later items are
        // drawn over earlier ones, so Raycast must give the last hittable item that holds the
        // point.
        Assert.Equal(new Graphic[] { a, b, bChild, c }, UIGraph.Collect(host.Scene).Select(i => i.graphic));
        var centre = UIBuild.Screen(540, 960);
        Assert.Same(c.gameObject, UIGraph.Raycast(host.Scene, centre));

        c.transform.SetAsFirstSibling();
        Assert.Same(bChild.gameObject, UIGraph.Raycast(host.Scene, centre));
        // x = 690 is inside a and b (340 to 740) but outside b child (490 to 590) and c (440 to
        // 640); b wins over a as the later sibling.
        Assert.Same(b.gameObject, UIGraph.Raycast(host.Scene, UIBuild.Screen(540 + 150, 960)));
        Assert.Null(UIGraph.Raycast(host.Scene, UIBuild.Screen(50, 50)));
    }

    [Fact]
    public void HigherCanvasSortingOrderDrawsOnTopWhateverTheCreationOrder()
    {
        var host = EngineHosts.Make();
        // The popup canvas is made first, so creation order alone would put it underneath; the
        // sorting order of 10 has to lift it.
        var popups = UIBuild.Canvas("Popups", sortingOrder: 10);
        var popup = UIBuild.FullScreenImage("popup", popups);
        var main = UIBuild.Canvas("Main", sortingOrder: 0);
        var screen = UIBuild.FullScreenImage("screen", main);

        var order = UIGraph.Collect(host.Scene).Select(i => i.graphic).ToList();
        Assert.Equal(new Graphic[] { screen, popup }, order);
        Assert.Same(popup.gameObject, UIGraph.Raycast(host.Scene, new Vector2(270, 480)));

        popups.gameObject.SetActive(false);
        Assert.Same(screen.gameObject, UIGraph.Raycast(host.Scene, new Vector2(270, 480)));
    }

    [Fact]
    public void CanvasesOfEqualOrderStackByHierarchy()
    {
        var host = EngineHosts.Make();
        var first = UIBuild.Canvas("first");
        UIBuild.FullScreenImage("under", first);
        var second = UIBuild.Canvas("second");
        var over = UIBuild.FullScreenImage("over", second);
        Assert.Same(over.gameObject, UIGraph.Raycast(host.Scene, new Vector2(10, 10)));
    }

    [Fact]
    public void NestedCanvasIsDrawnOnceAsPartOfItsParent()
    {
        var host = EngineHosts.Make();
        var root = UIBuild.Canvas("root");
        var nested = new GameObject("nested", root.transform);
        nested.AddComponent<RectTransform>().Stretch();
        nested.AddComponent<Canvas>();
        var image = UIBuild.Image("img", nested.GetComponent<RectTransform>(), new Vector2(100, 100));
        var items = UIGraph.Collect(host.Scene);
        Assert.Single(items);
        // The item belongs to the root canvas and its matrix leads to canvas units, not pixels:
        // the image's local origin, its centre, maps to (540, 960).
        Assert.Same(root, items[0].canvas);
        AssertClose(new Vector2(540, 960), Vector2.Transform(Vector2.Zero, items[0].matrix));
        Assert.Same(image.gameObject, UIGraph.Raycast(host.Scene, UIBuild.Screen(540, 960)));
    }

    [Fact]
    public void GroupAlphaIsTheProductOfTheGroupsAbove()
    {
        var host = EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var outer = UIBuild.Image("outer", canvas, new Vector2(500, 500));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIBuild.Image("inner", outer, new Vector2(300, 300));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.4f;
        var leaf = UIBuild.Image("leaf", inner, new Vector2(100, 100));
        var loner = UIBuild.Image("loner", outer, new Vector2(100, 100));
        var lonerGroup = loner.gameObject.AddComponent<CanvasGroup>();
        lonerGroup.alpha = 0.8f;
        lonerGroup.ignoreParentGroups = true;

        // Collects afresh on each call, so a change to a group shows in the next reading. Single
        // also makes the test fail if a graphic is listed twice.
        float Alpha(Graphic g) => UIGraph.Collect(host.Scene).Single(i => i.graphic == g).groupAlpha;
        Assert.Equal(0.5f, Alpha(outer), 5);
        // 0.5 * 0.4 = 0.2, and leaf has no group of its own, so it takes the same value. The loner
        // sits in outer as well, but ignores the groups above and keeps 0.8.
        Assert.Equal(0.2f, Alpha(inner), 5);
        Assert.Equal(0.2f, Alpha(leaf), 5);
        Assert.Equal(0.8f, Alpha(loner), 5);

        // A disabled group drops out of the product, which leaves outer's 0.5.
        inner.GetComponent<CanvasGroup>().enabled = false;
        Assert.Equal(0.5f, Alpha(leaf), 5);
    }

    [Fact]
    public void RectMaskClipsTheHitsOfItsChildren()
    {
        var host = EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var background = UIBuild.FullScreenImage("background", canvas);
        var window = UIBuild.Image("window", canvas, new Vector2(200, 200));
        // The mask must clip even though its own image takes no hits. The window spans x 440 to
        // 640 and the content 240 to 840, so 630 shows the content and 690 is cut off.
        window.raycastTarget = false;
        window.gameObject.AddComponent<RectMask>();
        var content = UIBuild.Image("content", window, new Vector2(600, 600));

        Assert.Same(content.gameObject, UIGraph.Raycast(host.Scene, UIBuild.Screen(540 + 90, 960)));
        Assert.Same(background.gameObject, UIGraph.Raycast(host.Scene, UIBuild.Screen(540 + 150, 960)));
        var item = UIGraph.Collect(host.Scene).Single(i => i.graphic == content);
        Assert.NotNull(item.clip);

        window.GetComponent<RectMask>().enabled = false;
        Assert.Same(content.gameObject, UIGraph.Raycast(host.Scene, UIBuild.Screen(540 + 150, 960)));
    }

    [Fact]
    public void NestedMasksClipToTheirOverlap()
    {
        var host = EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var left = UIBuild.Image("left", canvas, new Vector2(400, 400), new Vector2(-100, 0));
        left.gameObject.AddComponent<RectMask>();
        var holder = UIBuild.Image("holder", left, new Vector2(400, 400), new Vector2(300, 0)); // spans 540..940 in x
        holder.gameObject.AddComponent<RectMask>();
        // The content spans x 40 to 1040, so it would also take the hits at 400 and 1000 if the
        // masks did not cut it there.
        var content = UIBuild.Image("content", holder, new Vector2(1000, 1000), new Vector2(-200, 0));
        // left spans 240..640, holder 540..940; only 540..640 shows the content
        Assert.Same(content.gameObject, UIGraph.Raycast(host.Scene, UIBuild.Screen(600, 960)));
        Assert.Same(left.gameObject, UIGraph.Raycast(host.Scene, UIBuild.Screen(400, 960)));
        Assert.Null(UIGraph.Raycast(host.Scene, UIBuild.Screen(1000, 960)));
    }

    [Fact]
    public void RaycastSkipsNonTargetsHiddenAndDisabledGraphics()
    {
        var host = EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var bottom = UIBuild.FullScreenImage("bottom", canvas);
        // The text's raycastTarget is left at its default; the label covers the whole screen and
        // must still let the hit pass to bottom.
        var label = new GameObject("label", canvas.transform).AddComponent<Text>();
        label.rectTransform.Stretch();
        var off = UIBuild.FullScreenImage("off", canvas);
        off.enabled = false;
        var hidden = UIBuild.FullScreenImage("hidden", canvas);
        hidden.gameObject.SetActive(false);
        var decoration = UIBuild.FullScreenImage("decoration", canvas);
        decoration.raycastTarget = false;

        Assert.Same(bottom.gameObject, UIGraph.Raycast(host.Scene, new Vector2(100, 100)));
        var drawn = UIGraph.Collect(host.Scene).Select(i => i.graphic).ToList();
        // raycastTarget affects hits and not drawing: label and decoration are listed, while the
        // disabled and the inactive image are absent.
        Assert.Equal(new Graphic[] { bottom, label, decoration }, drawn);
    }

    [Fact]
    public void GroupThatDoesNotBlockLetsTheHitThrough()
    {
        var host = EngineHosts.Make();
        var canvas = UIBuild.Canvas();
        var bottom = UIBuild.FullScreenImage("bottom", canvas);
        var overlay = UIBuild.FullScreenImage("overlay", canvas);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        UIBuild.Image("overlay child", overlay, new Vector2(100, 100));
        // The setting covers the group's own image and the child below it, so both let the hit
        // through until blocking is switched on again.
        group.blocksRaycasts = false;
        Assert.Same(bottom.gameObject, UIGraph.Raycast(host.Scene, new Vector2(270, 480)));
        group.blocksRaycasts = true;
        Assert.Equal("overlay child", UIGraph.Raycast(host.Scene, new Vector2(270, 480))?.name);
    }

    static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
