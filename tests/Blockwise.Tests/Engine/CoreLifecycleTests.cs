/*
 * Pins down the order in which the engine calls a component's lifecycle methods, and its rules for
 * activation, destruction, reparenting and lookup. A test makes a host with EngineHosts.Make,
 * creates objects in its scene, adds a LifeProbe and compares the calls the probe logged. Awake,
 * OnEnable and OnDisable come straight from AddComponent, SetActive, enabled or SetParent, while
 * Start, the updates and the removal of destroyed objects happen only when frames are run. The
 * camera and collider tests share EngineHosts and AssertClose.
 */
namespace Blockwise.Tests.Engine;

/// <summary>Writes every lifecycle call it hears into a log, so tests can assert on the order.</summary>
internal class LifeProbe : Behaviour
{
    /// <summary>
    /// Holds the calls in the order they came, so index 2 is the first call after Awake and
    /// OnEnable, and ^1 the latest one.
    /// </summary>
    public List<string> Calls = new();
    public int Updates, FixedUpdates, LateUpdates;
    /// <summary>
    /// Let a test act from inside a frame, for example to destroy or create an object there. Null
    /// means nothing extra happens.
    /// </summary>
    public Action OnUpdate, OnLateUpdate;

    void Note(string call) => Calls.Add(call);

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    /// <summary>
    /// Counts and logs before running the hook, so an update whose hook throws is still counted.
    /// </summary>
    public override void Update() { Updates++; Note("Update"); OnUpdate?.Invoke(); }
    public override void FixedUpdate() { FixedUpdates++; Note("FixedUpdate"); }
    public override void LateUpdate() { LateUpdates++; Note("LateUpdate"); OnLateUpdate?.Invoke(); }
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");

    /// <summary>The calls without the fixed steps, whose count per frame depends on the frame's timing.</summary>
    public List<string> WithoutFixed => Calls.Where(c => c != "FixedUpdate").ToList();

    /// <summary>The calls without the per-frame ones.</summary>
    public List<string> Events => Calls.Where(c => c is not ("Update" or "FixedUpdate" or "LateUpdate")).ToList();
}

/// <summary>A component with no per-frame work.</summary>
internal sealed class IdleBehaviour : Behaviour { }

/// <summary>
/// The tests create objects without naming a scene, so Make has to run before the first of them.
/// Each call builds a new host, which keeps tests apart.
/// </summary>
internal static class EngineHosts
{
    /// <summary>A headless host with a quiet platform (no data folder) and a fixed seed.</summary>
    public static HeadlessHost Make(Action<Scene> build = null) =>
        new(new SceneOptions { Platform = new DefaultPlatform(), RandomSeed = 7 }, build);
}

public class CoreLifecycleTests
{
    [Fact]
    public void ComponentOnActiveObjectWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<LifeProbe>();
        // Both calls came from AddComponent itself; no frame has run yet.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);

        host.RunFrames(1);
        // There is no FixedUpdate in the first frame, as 1/60 s is shorter than the 0.02 s fixed
        // step.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, probe.Calls);

        host.RunFrames(2);
        Assert.Equal(3, probe.Updates);
        Assert.Equal(3, probe.LateUpdates);
        Assert.Single(probe.Calls, "Start");
    }

    [Fact]
    public void ComponentOnInactiveObjectWaitsForActivation()
    {
        var host = EngineHosts.Make();
        var go = new GameObject("a");
        go.SetActive(false);
        var probe = go.AddComponent<LifeProbe>();
        host.RunFrames(5);
        // Five frames pass without even an Awake: an object that is inactive when the component is
        // added delays it.
        Assert.Empty(probe.Calls);

        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);
        host.RunFrames(1);
        // The earlier frames have left time in the accumulator, so a fixed step may fall into this
        // one; it is filtered out to keep the comparison exact.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, probe.WithoutFixed);
    }

    [Fact]
    public void ComponentUnderInactiveParentWakesWhenTheParentIsActivated()
    {
        var host = EngineHosts.Make();
        var parent = new GameObject("p");
        parent.SetActive(false);
        // Only the parent is switched off; the child waits because of its ancestor and wakes once
        // the parent is activated.
        var probe = new GameObject("c", parent.transform).AddComponent<LifeProbe>();
        host.RunFrames(2);
        Assert.Empty(probe.Calls);

        parent.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, probe.Events);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void FixedUpdateRunsFiftyTimesInOneSecondOfSixtiethFrames()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<LifeProbe>();
        // 60 frames of 1/60 s make one second, which holds 50 steps of 0.02 s.
        host.RunFrames(60);
        Assert.Equal(50, probe.FixedUpdates);
        Assert.Equal(60, probe.Updates);
    }

    [Fact]
    public void ComponentAddedMidRunGetsEveryFixedStepFromItsFirstFrame()
    {
        var host = EngineHosts.Make();
        host.RunFrames(7); // leaves a part step in the accumulator, so the next frame holds a fixed step
        var probe = new GameObject("late").AddComponent<LifeProbe>();
        // Taken after the probe is added but before its first frame, so a fixed step in that very
        // frame counts too. Seven frames are 0.1167 s: five steps use 0.1 s, and the 0.0167 s left
        // over plus one more frame is enough for a step.
        int before = host.Scene.time.fixedStepCount;
        host.RunFrames(60);
        Assert.Equal(host.Scene.time.fixedStepCount - before, probe.FixedUpdates);
        // Start still comes before anything else of the frame
        Assert.Equal("Start", probe.Calls[2]);
    }

    [Fact]
    public void FixedUpdateComesBeforeUpdateInTheSameFrame()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<LifeProbe>();
        // After one frame 0.0167 s has passed, less than a step; after two it is 0.0333 s, so
        // exactly one step is due.
        host.RunFrames(2); // frame 2 holds the first fixed step
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate" }, probe.Calls);
    }

    [Fact]
    public void DeactivationDisablesAndReactivationEnablesWithoutASecondAwakeOrStart()
    {
        var host = EngineHosts.Make();
        var go = new GameObject("a");
        var probe = go.AddComponent<LifeProbe>();
        host.RunFrames(1);
        go.SetActive(false);
        // Logged by SetActive itself, before another frame.
        Assert.Equal("OnDisable", probe.Calls[^1]);
        int updates = probe.Updates;
        host.RunFrames(5);
        Assert.Equal(updates, probe.Updates);
        // The one active frame was too short for a fixed step, and those that fell due while the
        // object was inactive are not made up for.
        Assert.Equal(0, probe.FixedUpdates);

        go.SetActive(true);
        host.RunFrames(1);
        // Reactivation adds only OnEnable; Awake and Start happen once in a component's life.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnEnable" }, probe.Events);
        Assert.Equal(updates + 1, probe.Updates);
    }

    [Fact]
    public void DestroyRunsOnDestroyAtEndOfFrameAndNothingAfterwards()
    {
        var host = EngineHosts.Make();
        var go = new GameObject("doomed");
        var probe = go.AddComponent<LifeProbe>();
        host.RunFrames(1);

        bool foundInLateUpdate = false;
        // Destroys the object from within its own Update. The hook clears itself so that it acts
        // only once.
        probe.OnUpdate = () => { GameObject.Destroy(go); probe.OnUpdate = null; };
        // Runs later in the same frame, after Destroy was called, and records whether the object
        // can still be found by name.
        probe.OnLateUpdate = () => foundInLateUpdate = host.Scene.Find("doomed") == go;
        host.RunFrames(1);

        Assert.True(foundInLateUpdate);
        // Removal disables the component first and then destroys it, and LateUpdate still ran in
        // between.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, probe.Events);
        Assert.Equal("OnDestroy", probe.Calls[^1]);
        Assert.True(go.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.Null(host.Scene.Find("doomed"));
        Assert.Null(host.Scene.FindByPath("doomed"));
        Assert.DoesNotContain(host.Scene.RootObjects, o => o == go);

        int calls = probe.Calls.Count;
        // Activating or enabling after destruction does not throw, and the unchanged call count
        // shows that it wakes nothing.
        go.SetActive(true);
        probe.enabled = true;
        host.RunFrames(3);
        Assert.Equal(calls, probe.Calls.Count);
    }

    [Fact]
    public void DestroyedObjectIsStillFoundUntilTheFrameEnds()
    {
        var host = EngineHosts.Make();
        var go = new GameObject("x");
        go.AddComponent<LifeProbe>();
        GameObject.Destroy(go);
        // Destroy only marks the object. Until a frame ends, the lookups by name, path and type
        // still return it.
        Assert.Same(go, host.Scene.Find("x"));
        Assert.Same(go, host.Scene.FindByPath("x"));
        Assert.NotNull(host.Scene.FindObjectOfType<LifeProbe>());
        host.RunFrames(1);
        Assert.Null(host.Scene.Find("x"));
        Assert.Null(host.Scene.FindObjectOfType<LifeProbe>());
        // The per-type index must drop the component as well, not just the searches.
        Assert.Empty(host.Scene.Index<LifeProbe>());
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildren()
    {
        var host = EngineHosts.Make();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var probe = child.AddComponent<LifeProbe>();
        host.RunFrames(1);
        // Only the parent is named, yet the child's component gets its full shutdown and the
        // object count falls to 0.
        GameObject.Destroy(parent);
        host.RunFrames(1);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, probe.Events);
        Assert.Equal(0, host.Scene.ObjectCount);
    }

    [Fact]
    public void DestroyingAnObjectUnderAnInactiveParentNeverWakesIt()
    {
        var host = EngineHosts.Make();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        var probe = child.AddComponent<LifeProbe>();
        // The probe has never had an Awake, so it gets neither OnDisable nor OnDestroy when its
        // object goes.
        GameObject.Destroy(child);
        host.RunFrames(2);
        Assert.True(child.IsDestroyed);
        Assert.Empty(probe.Calls);
        // The destroyed child is also taken off its parent's list of children.
        Assert.Equal(0, parent.transform.childCount);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        var host = EngineHosts.Make();
        var go = new GameObject("a");
        var gone = go.AddComponent<LifeProbe>();
        var kept = go.AddComponent<LifeProbe>();
        host.RunFrames(1);
        // The first of two components of the same type is removed, so GetComponent has to move on
        // to the second.
        Component.Destroy(gone);
        host.RunFrames(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, gone.Events);
        Assert.Same(kept, go.GetComponent<LifeProbe>());
        // One frame before the removal and two after it: the remaining component misses none.
        Assert.Equal(3, kept.Updates);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void TransformCannotBeDestroyedOnItsOwn()
    {
        EngineHosts.Make();
        var go = new GameObject("a");
        // Refused at the call itself, without waiting for the end of a frame.
        Assert.Throws<InvalidOperationException>(() => Component.Destroy(go.transform));
    }

    [Fact]
    public void ComponentDisabledBeforeStartStartsWhenEnabled()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<LifeProbe>();
        // Switched off after OnEnable but before the first frame, which is when Start would have
        // run. Start is put off until the component is enabled again.
        probe.enabled = false;
        host.RunFrames(3);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, probe.Calls);

        probe.enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" }, probe.WithoutFixed);
    }

    sealed class OffFromAwake : LifeProbe
    {
        /// <summary>
        /// Turns itself off after Awake is logged and before OnEnable could come. The base call is
        /// needed, as it writes the log entry.
        /// </summary>
        public override void Awake() { base.Awake(); enabled = false; }
    }

    sealed class OffAndOnInAwake : LifeProbe
    {
        /// <summary>
        /// Off and on again within Awake, so the component ends up enabled.
        /// </summary>
        public override void Awake() { base.Awake(); enabled = false; enabled = true; }
    }

    [Fact]
    public void ComponentDisablingItselfInAwakeIsNeverEnabledNorDisabled()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<OffFromAwake>();
        host.RunFrames(2);
        // No OnEnable, because it was already off when Awake returned, and no OnDisable, because
        // it had never been enabled.
        Assert.Equal(new[] { "Awake" }, probe.Calls);

        probe.enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, probe.WithoutFixed);
    }

    [Fact]
    public void ComponentToggledInAwakeIsEnabledOnce()
    {
        var host = EngineHosts.Make();
        var probe = new GameObject("a").AddComponent<OffAndOnInAwake>();
        host.RunFrames(1);
        // The toggling inside Awake leaves no trace: a single OnEnable follows it and no
        // OnDisable.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, probe.Events);
    }

    [Fact]
    public void ComponentDisabledOnAnInactiveObjectStaysQuietWhenActivated()
    {
        var host = EngineHosts.Make();
        var go = new GameObject("a");
        go.SetActive(false);
        var probe = go.AddComponent<LifeProbe>();
        probe.enabled = false;
        go.SetActive(true);
        host.RunFrames(2);
        // Activating the object still runs Awake on a disabled component, but OnEnable, Start and
        // the updates stay away.
        Assert.Equal(new[] { "Awake" }, probe.Calls);
        Assert.False(probe.isActiveAndEnabled);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsOnTheNextFrame()
    {
        var host = EngineHosts.Make();
        var spawner = new GameObject("s").AddComponent<LifeProbe>();
        LifeProbe spawned = null;
        // Creates the new object in the middle of an update pass and then clears the hook, so only
        // one is made.
        spawner.OnUpdate = () => { spawned = new GameObject("n").AddComponent<LifeProbe>(); spawner.OnUpdate = null; };
        host.RunFrames(1);
        // The new component wakes at once but gets no Start, Update or LateUpdate in the frame
        // that created it.
        Assert.Equal(new[] { "Awake", "OnEnable" }, spawned.Calls);
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, spawned.WithoutFixed);
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndOthersKeepRunning()
    {
        var host = EngineHosts.Make();
        var bad = new GameObject("bad").AddComponent<LifeProbe>();
        bad.OnUpdate = () => throw new InvalidOperationException("update exploded");
        var good = new GameObject("good").AddComponent<LifeProbe>();
        host.RunFrames(3);
        Assert.Equal(3, good.Updates);
        // The failing component is not switched off; it is called again each frame and throws each
        // time.
        Assert.Equal(3, bad.Updates);
        Assert.True(host.Scene.Log.Contains("update exploded", LogLevel.Error));
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryAncestor()
    {
        EngineHosts.Make();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var probe = leaf.AddComponent<LifeProbe>();

        root.SetActive(false);
        // activeSelf is the object's own flag and stays true, while activeInHierarchy turns false
        // with an ancestor.
        Assert.True(leaf.activeSelf);
        Assert.False(leaf.activeInHierarchy);
        Assert.False(mid.activeInHierarchy);
        Assert.False(probe.isActiveAndEnabled);
        Assert.Equal("OnDisable", probe.Calls[^1]);

        // The leaf is already disabled through the root, so this adds no call. Activating the root
        // then does not bring it back, since mid is still off.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.activeInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        // One OnDisable and one OnEnable in all: calls come only when the effective state changes,
        // not for each SetActive on an ancestor.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, probe.Calls);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBackEnables()
    {
        EngineHosts.Make();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var shown = new GameObject("shown");
        var go = new GameObject("a", shown.transform);
        var probe = go.AddComponent<LifeProbe>();

        // Moving under an inactive parent has the same effect as deactivating the object, and does
        // so at once.
        go.transform.SetParent(hidden.transform);
        Assert.False(go.activeInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, probe.Calls);

        go.transform.SetParent(shown.transform);
        Assert.True(go.activeInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, probe.Calls);

        // With no parent the object becomes a root of its scene and stays active.
        go.transform.SetParent(null);
        Assert.Contains(go, go.scene.RootObjects);
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPositionWhenAsked()
    {
        EngineHosts.Make();
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(10, 5, 0);
        parent.transform.localRotation = 90;
        var go = new GameObject("a");
        go.transform.position = new Vector3(1, 2, 0);

        // The parent is moved and turned, so the local position and rotation have to be recomputed
        // for the object to stay where it was in the world.
        go.transform.SetParent(parent.transform, worldPositionStays: true);
        AssertClose(new Vector3(1, 2, 0), go.transform.position);
        Assert.Equal(0f, go.transform.rotation, 3);

        // Detaches without keeping the world pose; the local values are then set by hand to have a
        // known start.
        go.transform.SetParent(null, worldPositionStays: false);
        go.transform.localPosition = new Vector3(1, 2, 0);
        go.transform.localRotation = 0;
        // The local values stay as they are and are now read under the parent at (10, 5), so the
        // turned offset (-2, 1) ends at (8, 6).
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        // local (1, 2) turned a quarter counter-clockwise is (-2, 1)
        AssertClose(new Vector3(8, 6, 0), go.transform.position);
        Assert.Equal(90f, go.transform.rotation, 3);
    }

    [Fact]
    public void ReparentingKeepsTheWorldScaleWhenAsked()
    {
        EngineHosts.Make();
        var tray = new GameObject("tray");
        tray.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var board = new GameObject("board");
        board.transform.localScale = new Vector3(2, 4, 1);
        var piece = new GameObject("piece", tray.transform);
        // The piece's own scale is 1, so its world scale is the tray's.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), piece.transform.lossyScale);

        piece.transform.SetParent(board.transform);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), piece.transform.lossyScale);
        // World scale divided by the board's, axis by axis: 0.5 / 2 = 0.25 and 0.5 / 4 = 0.125.
        Assert.Equal(new Vector3(0.25f, 0.125f, 1), piece.transform.localScale);

        piece.transform.SetParent(null);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), piece.transform.localScale);

        // Here the local scale is what stays, so in the world the piece takes on the board's
        // stretch.
        piece.transform.SetParent(board.transform, worldPositionStays: false);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), piece.transform.localScale);
    }

    [Fact]
    public void ObjectCannotBecomeItsOwnAncestor()
    {
        EngineHosts.Make();
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        // b already sits under a, so this would close a loop. The next line tries the shortest
        // loop, an object under itself.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(a.transform));
        // The refused calls leave the tree as it was.
        Assert.Same(a.transform, b.transform.parent);
    }

    [Fact]
    public void FindByNameSeesActiveObjectsOnly()
    {
        var host = EngineHosts.Make();
        var first = new GameObject("twin");
        var second = new GameObject("twin");
        Assert.Same(first, host.Scene.Find("twin"));
        // Of two active objects with one name the first made is found; hiding it lets the second
        // one through.
        first.SetActive(false);
        Assert.Same(second, host.Scene.Find("twin"));
        second.SetActive(false);
        Assert.Null(host.Scene.Find("twin"));
        Assert.Null(GameObject.Find("twin"));
    }

    [Fact]
    public void FindByPathSeesInactiveObjects()
    {
        var host = EngineHosts.Make();
        var root = new GameObject("UI");
        var popups = new GameObject("Popups", root.transform);
        var shop = new GameObject("Shop", popups.transform);
        popups.SetActive(false);

        Assert.Same(shop, host.Scene.FindByPath("UI/Popups/Shop"));
        Assert.Same(popups, host.Scene.FindByPath("UI/Popups"));
        Assert.Same(root, host.Scene.FindByPath("UI"));
        // Each level of the path has to be given, starting at a root: leaving out Popups or
        // starting there finds nothing.
        Assert.Null(host.Scene.FindByPath("UI/Shop"));
        Assert.Null(host.Scene.FindByPath("Popups/Shop"));
        Assert.Null(host.Scene.FindByPath(""));
        // A leading slash makes no difference.
        Assert.Same(shop, host.Scene.FindByPath("/UI/Popups/Shop"));
        // Transform.Find takes a path relative to the transform, so the root's own name is left
        // out.
        Assert.Same(shop.transform, root.transform.Find("Popups/Shop"));
        Assert.Equal("UI/Popups/Shop", shop.transform.Path);
        // Shop itself was not switched off, but its parent was, and a search by plain name skips
        // it.
        Assert.Null(host.Scene.Find("Shop"));
    }

    [Fact]
    public void FindByPathLooksUnderEveryRootOfThatName()
    {
        var host = EngineHosts.Make();
        // The first root of this name has no children, so the lookup must not give up there but
        // try the next one.
        new GameObject("Board");
        var second = new GameObject("Board");
        var cell = new GameObject("Cell", second.transform);
        Assert.Same(cell, host.Scene.FindByPath("Board/Cell"));
    }

    [Fact]
    public void FindByTypeHonoursIncludeInactive()
    {
        var host = EngineHosts.Make();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var inactive = hidden.AddComponent<LifeProbe>();
        Assert.Null(host.Scene.FindObjectOfType<LifeProbe>());
        Assert.Same(inactive, host.Scene.FindObjectOfType<LifeProbe>(includeInactive: true));

        var active = new GameObject("shown").AddComponent<LifeProbe>();
        Assert.Same(active, host.Scene.FindObjectOfType<LifeProbe>());
        Assert.Equal(new[] { active }, host.Scene.FindObjectsOfType<LifeProbe>());
        // Results come in the order the components were added.
        Assert.Equal(new[] { inactive, active }, host.Scene.FindObjectsOfType<LifeProbe>(includeInactive: true));
        // The index lists components on inactive objects too, unlike the searches with their
        // default argument.
        Assert.Equal(new[] { inactive, active }, host.Scene.Index<LifeProbe>());
    }

    [Fact]
    public void GetComponentInChildrenSkipsInactiveUnlessAsked()
    {
        EngineHosts.Make();
        var root = new GameObject("r");
        var child = new GameObject("c", root.transform);
        var probe = child.AddComponent<LifeProbe>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<LifeProbe>());
        Assert.Same(probe, root.GetComponentInChildren<LifeProbe>(includeInactive: true));
        // The search upwards begins at the component's own object and finds the probe there,
        // although that object is inactive.
        Assert.Same(probe, probe.GetComponentInParent<LifeProbe>());
    }

    /// <summary>
    /// Compares by distance because positions that pass through rotation or scaling pick up small
    /// float errors. A NaN in either vector fails the check, as the comparison is then false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
