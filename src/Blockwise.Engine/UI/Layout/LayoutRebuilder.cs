namespace Blockwise.Engine;

/// <summary>
/// Runs the scene's layouts once a frame as a scene system: after Update and the routines and before LateUpdate, so
/// late code (a scroll list measuring its content, say) sees placed children. Outer rectangles go before inner ones, and on one object the size fitter before the group, so an
/// inner layout always works inside the size its parent just gave it. Made on first use by a layout component.
/// </summary>
public sealed class LayoutRebuilder : ISceneSystem, ISceneAware
{
    Scene scene;
    readonly List<(int depth, int order, GameObject go)> work = new();

    public void Attach(Scene scene) => this.scene = scene;

    public void FrameStep(float dt)
    {
        if (scene == null) return;
        Run(scene.Index<LayoutGroup>(), scene.Index<ContentSizeFitter>());
    }

    /// <summary>Lays out a rectangle and everything under it at once (after adding children, say).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root == null) return;
        var rebuilder = root.scene.Service<LayoutRebuilder>();
        rebuilder.Run(root.GetComponentsInChildren<LayoutGroup>(), root.GetComponentsInChildren<ContentSizeFitter>());
    }

    void Run(IReadOnlyList<LayoutGroup> groups, IReadOnlyList<ContentSizeFitter> fitters)
    {
        work.Clear();
        foreach (var g in groups) Add(g);
        foreach (var f in fitters) Add(f);
        if (work.Count == 0) return;
        work.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
        GameObject last = null;
        foreach (var (_, _, go) in work)
        {
            if (go == last) continue;
            last = go;
            var fitter = go.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.isActiveAndEnabled) Guard(fitter.SetLayout, go);
            var group = go.GetComponent<LayoutGroup>();
            if (group != null && group.isActiveAndEnabled) Guard(group.SetLayout, go);
        }
        work.Clear();
    }

    void Add(Behaviour b)
    {
        if (!b.isActiveAndEnabled || b.gameObject.GetComponent<RectTransform>() == null) return;
        int depth = 0;
        for (var t = b.transform.parent; t != null; t = t.parent) depth++;
        work.Add((depth, b.gameObject.creationIndex, b.gameObject));
    }

    void Guard(Action a, GameObject go)
    {
        try { a(); }
        catch (Exception e) { go.scene.Log.Exception(e, $"layout of {go.name}"); }
    }
}
