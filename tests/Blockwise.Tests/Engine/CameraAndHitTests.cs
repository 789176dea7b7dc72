/*
 * Checks how the camera converts between screen pixels and world units, and which collider a 2D
 * query picks or contains. EngineHosts.Make comes first in each test, even where its result is
 * dropped, because the objects made afterwards name no scene and rely on the host's. MakeCamera
 * and Box then build the objects, and the assertions call Camera, Physics2D or the collider
 * directly. Frames are run only where a destroyed object has to disappear.
 */
namespace Blockwise.Tests.Engine;

public class CameraAndHitTests
{
    /// <summary>
    /// A missing position means the origin. The tag set here is what makes Camera.main prefer this
    /// camera.
    /// </summary>
    static Camera MakeCamera(float size = 5f, Vector3? at = null)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.orthographicSize = size;
        cam.transform.position = at ?? Vector3.Zero;
        return cam;
    }

    /// <summary>
    /// The screen is 540 x 960 with its origin at the top left and y growing downwards, while world
    /// y grows upwards. Size 5 shows 10 units of height, so a unit is 96 pixels: (366, 384) is 96
    /// right of and 96 above the centre (270, 480), which gives (1, 1).
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(0f, 0f, -2.8125f, 5f)]
    [InlineData(540f, 960f, 2.8125f, -5f)]
    [InlineData(540f, 0f, 2.8125f, 5f)]
    [InlineData(366f, 384f, 1f, 1f)]
    public void ScreenToWorldAt540x960WithSizeFive(float sx, float sy, float wx, float wy)
    {
        EngineHosts.Make();
        var cam = MakeCamera();
        var world = cam.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Theory]
    [InlineData(5f, 0f, 0f)]
    [InlineData(8f, 3f, -2f)]
    [InlineData(2.5f, -10f, 7f)]
    public void WorldAndScreenRoundTripForAnyCamera(float size, float cx, float cy)
    {
        EngineHosts.Make();
        var cam = MakeCamera(size, new Vector3(cx, cy, -10));
        // The size is half the visible height in units, so 2.5 gives 960 / 5 = 192 pixels per
        // unit.
        Assert.Equal(960f / (2 * size), cam.PixelsPerUnit, 4);
        var centre = cam.WorldToScreenPoint(new Vector3(cx, cy, 0));
        Assert.Equal(new Vector2(270, 480), centre);
        foreach (var p in new[] { new Vector3(cx + 1.25f, cy - 0.5f, 0), new Vector3(cx - 3, cy + 4, 0) })
        {
            // The camera stands at z -10 but the points at z 0, and AssertClose compares z as
            // well, so the way back has to land on the z 0 plane.
            var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
            CoreLifecycleTests.AssertClose(p, back);
        }
        // 0.5625 is the aspect ratio 540 / 960, which turns the half height into the half width.
        Assert.Equal(new Vector2(size * 0.5625f, size), cam.HalfExtents);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedActiveCamera()
    {
        var host = EngineHosts.Make();
        var plain = new GameObject("other").AddComponent<Camera>();
        // With no tagged camera in the scene, an untagged one is used.
        Assert.Same(plain, Camera.main);
        var main = MakeCamera();
        Assert.Same(main, host.Scene.mainCamera);
        // Being inactive rules the tagged camera out, so the choice falls back to the plain one.
        main.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
    }

    [Fact]
    public void HostTapsWorldPointsThroughTheCamera()
    {
        var host = EngineHosts.Make();
        MakeCamera();
        // This world point is the top left corner of the view (270 / 96 = 2.8125), hence pixel (0,
        // 0).
        Assert.Equal(new Vector2(0, 0), host.WorldToScreen(new Vector3(-2.8125f, 5f, 0)));
    }

    // ---- point queries ----

    static BoxCollider2D Box(string name, Vector3 at, string layer = null, int order = 0, bool renderer = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        if (renderer)
        {
            var r = go.AddComponent<SpriteRenderer>();
            // Without a layer name the renderer stays on its default sorting layer.
            if (layer != null) r.sortingLayerName = layer;
            r.sortingOrder = order;
        }
        // The size is left at its default of 1 x 1, which the query points in the tests below
        // depend on.
        return go.AddComponent<BoxCollider2D>();
    }

    [Fact]
    public void OverlapPointTakesTheHighestSortingLayerFirst()
    {
        var host = EngineHosts.Make();
        // Layers are defined from lowest to highest, so Piece lies above Board. The orders run the
        // other way, -5 against 50 and 100, to prove that the layer is compared before the order.
        host.Scene.SortingLayers.Define("Board", "Piece");
        Box("piece", Vector3.Zero, "Piece", order: -5);
        Box("board", Vector3.Zero, "Board", order: 50);
        Box("plain", Vector3.Zero, order: 100);
        Assert.Equal("piece", Physics2D.OverlapPoint(Vector2.Zero)?.name);
    }

    [Fact]
    public void OverlapPointTakesTheHighestOrderWithinALayer()
    {
        EngineHosts.Make();
        // Made first on purpose: if only the order of creation counted, "low" would win.
        Box("high", Vector3.Zero, order: 3);
        Box("low", Vector3.Zero, order: 1);
        Assert.Equal("high", Physics2D.OverlapPoint(Vector2.Zero)?.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OverlapPointTakesTheLastMadeAmongEquals(bool withRenderers)
    {
        EngineHosts.Make();
        Box("first", Vector3.Zero, renderer: withRenderers);
        Box("second", Vector3.Zero, renderer: withRenderers);
        // Made last but 5 units away, so it must not be picked; among the two that do cover the
        // point, the later one wins.
        Box("third", new Vector3(5, 0, 0), renderer: withRenderers);
        Assert.Equal("second", Physics2D.OverlapPoint(Vector2.Zero)?.name);
    }

    [Fact]
    public void RendererBeatsAColliderWithoutOne()
    {
        EngineHosts.Make();
        // Has the lowest order and was made first, yet wins, so having a renderer counts before
        // both.
        Box("drawn", Vector3.Zero, order: -100);
        Box("bare", Vector3.Zero, renderer: false);
        Assert.Equal("drawn", Physics2D.OverlapPoint(Vector2.Zero)?.name);
    }

    [Fact]
    public void OverlapPointUsesTheRendererOfAParent()
    {
        EngineHosts.Make();
        var low = Box("low", Vector3.Zero, order: 1);
        var parent = new GameObject("parent");
        // The child has no renderer of its own, so it is ranked by its parent's order 5 and beats
        // "low" with 1.
        parent.AddComponent<SpriteRenderer>().sortingOrder = 5;
        var child = new GameObject("child", parent.transform).AddComponent<CircleCollider2D>();
        Assert.Same(child, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero).Count);
        // The point is about 0.64 from the centre, outside the circle but still within the unit
        // box, so only the lower collider is hit.
        Assert.Same(low, Physics2D.OverlapPoint(new Vector2(0.45f, 0.45f)));
    }

    [Fact]
    public void OverlapPointSkipsInactiveDisabledAndIgnoredColliders()
    {
        EngineHosts.Make();
        var bottom = Box("bottom", Vector3.Zero, order: 0);
        var hidden = Box("hidden", Vector3.Zero, order: 1);
        var disabled = Box("disabled", Vector3.Zero, order: 2);
        var tagged = Box("tagged", Vector3.Zero, order: 3);
        hidden.gameObject.SetActive(false);
        disabled.enabled = false;
        tagged.tag = "Ghost";
        // Each higher box is ruled out for a different reason: inactive object, disabled collider,
        // ignored tag. Without the ignored tag, the next line gets the top box again.
        Assert.Same(bottom, Physics2D.OverlapPoint(Vector2.Zero, null, "Ghost"));
        Assert.Same(tagged, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 3)));
    }

    [Fact]
    public void DestroyedColliderLeavesThePointQueries()
    {
        var host = EngineHosts.Make();
        var box = Box("gone", Vector3.Zero);
        GameObject.Destroy(box.gameObject);
        // Destroy takes effect at the end of a frame, so one has to run before the query.
        host.RunFrames(1);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Theory]
    // 2 x 1 box, scaled by (3, 2): world half extents 3 x 1
    [InlineData(0f, 2.9f, 0.9f, true)]
    [InlineData(0f, 3.1f, 0f, false)]
    [InlineData(0f, 0f, 1.1f, false)]
    // the same, turned a quarter counter-clockwise: half extents 1 x 3
    [InlineData(90f, 0.9f, 2.9f, true)]
    [InlineData(90f, 2.9f, 0.9f, false)]
    [InlineData(90f, -0.9f, -2.9f, true)]
    // an eighth turn: (1.5, 1.5) lies along the long axis at 2.12 units
    [InlineData(45f, 1.5f, 1.5f, true)]
    [InlineData(45f, 1.5f, -1.5f, false)]
    public void BoxColliderFollowsScaleAndRotation(float degrees, float x, float y, bool inside)
    {
        EngineHosts.Make();
        var go = new GameObject("box");
        go.transform.position = new Vector3(10, 20, 0);
        go.transform.localScale = new Vector3(3, 2, 1);
        go.transform.localRotation = degrees;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 1);
        // The x and y of the test data are relative to the box's position (10, 20). In the last
        // case (1.5, -1.5) lies along the short axis at 2.12 units, beyond the half extent of 1.
        Assert.Equal(inside, box.OverlapPoint(new Vector2(10 + x, 20 + y)));
        // The scene query has to agree with the collider's own test; outside the box it finds
        // nothing, which does not equal box.
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(10 + x, 20 + y)) == box);
    }

    [Fact]
    public void BoxColliderOffsetIsInLocalUnitsUnderAScaledParent()
    {
        EngineHosts.Make();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 2, 1);
        parent.transform.position = new Vector3(1, 1, 0);
        var go = new GameObject("child", parent.transform);
        var box = go.AddComponent<BoxCollider2D>();
        box.offset = new Vector2(1, 0); // world centre (3, 1), world size 2 x 2
        // The box spans x 2..4 and y 0..2. Had the offset not been scaled, the centre would be (2,
        // 1) and the point (1.5, 1) tested next would fall inside.
        Assert.True(box.OverlapPoint(new Vector2(3.9f, 1.9f)));
        Assert.False(box.OverlapPoint(new Vector2(1.5f, 1f)));
        Assert.Equal(new Vector2(3, 1), box.WorldCenter);
    }

    [Fact]
    public void CircleColliderUsesTheLargerScaleAndItsOffset()
    {
        EngineHosts.Make();
        var go = new GameObject("c");
        go.transform.localScale = new Vector3(1, 3, 1);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        circle.offset = new Vector2(0, 1); // centre (0, 3)
        // 0.5 times the larger scale, 3. The offset is scaled per axis, so (0, 1) becomes (0, 3).
        Assert.Equal(1.5f, circle.WorldRadius);
        // 1.4 from the centre is inside only because the larger scale counts; the x scale alone
        // would leave a radius of 0.5. The next point is 1.6 away and misses.
        Assert.True(circle.OverlapPoint(new Vector2(1.4f, 3f)));
        Assert.False(circle.OverlapPoint(new Vector2(0f, 1.4f)));
    }

    [Fact]
    public void OverlapCircleFindsBoxesAndCircles()
    {
        EngineHosts.Make();
        var box = Box("box", new Vector3(2, 0, 0), renderer: false); // spans x 1.5..2.5
        var circle = new GameObject("c").AddComponent<CircleCollider2D>();
        circle.transform.position = new Vector3(-2, 0, 0);
        // Both shapes have their nearest edge 1.5 from the origin, so a radius of 1.6 reaches them
        // and 1.4 does not.
        var hits = Physics2D.OverlapCircleAll(Vector2.Zero, 1.6f);
        Assert.Contains(box, hits);
        Assert.Contains(circle, hits);
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 1.4f));
    }
}
