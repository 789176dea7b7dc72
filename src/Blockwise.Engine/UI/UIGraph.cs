using System.Numerics;

namespace Blockwise.Engine;

/// <summary>One UI element as it is drawn this frame.</summary>
public readonly struct UIDrawItem
{
    public readonly Graphic graphic;
    public readonly Canvas canvas;
    /// <summary>From the element's own space to canvas space.</summary>
    public readonly Matrix3x2 matrix;
    /// <summary>Opacity of the visibility groups above it (the element's colour alpha not included).</summary>
    public readonly float groupAlpha;
    /// <summary>Whether the groups above let it take pointer hits.</summary>
    public readonly bool blocksRaycasts;
    /// <summary>Clip rectangle in canvas space, when a mask is above it.</summary>
    public readonly Rect? clip;

    public UIDrawItem(Graphic graphic, Canvas canvas, Matrix3x2 matrix, float groupAlpha, bool blocksRaycasts, Rect? clip)
    {
        this.graphic = graphic; this.canvas = canvas; this.matrix = matrix;
        this.groupAlpha = groupAlpha; this.blocksRaycasts = blocksRaycasts; this.clip = clip;
    }
}

/// <summary>Walks the canvases in drawing order: by sorting order, then hierarchy (later siblings on top).</summary>
public static class UIGraph
{
    public static List<UIDrawItem> Collect(Scene scene)
    {
        var items = new List<UIDrawItem>();
        var canvases = scene.Index<Canvas>().Where(c => c.isActiveAndEnabled && c.IsRoot)
            .OrderBy(c => c.sortingOrder).ThenBy(c => HierarchyOrder(c.transform)).ToList();
        foreach (var canvas in canvases)
            Walk(canvas.transform, canvas, 1f, true, null, items);
        return items;
    }

    static (int, int) HierarchyOrder(Transform t) => (t.GetSiblingIndex(), 0);

    static void Walk(Transform t, Canvas canvas, float alpha, bool blocks, Rect? clip, List<UIDrawItem> items)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            var mask = go.GetComponent<RectMask>();
            if (mask != null && mask.enabled)
            {
                var r = rt.CanvasRect;
                clip = clip.HasValue ? clip.Value.Intersect(r) : r;
            }
            foreach (var c in go.components)
                if (c is Graphic g && g.isActiveAndEnabled)
                    items.Add(new UIDrawItem(g, canvas, rt.LocalToCanvas, alpha, blocks, clip));
        }
        foreach (var child in t.Children) Walk(child, canvas, alpha, blocks, clip, items);
    }

    /// <summary>
    /// The topmost element under a screen point that takes hits, or null: the drawing order walked from the
    /// top (last canvas, last child, last graphic first), stopping at the first hit, without collecting the
    /// whole graph.
    /// </summary>
    public static GameObject Raycast(Scene scene, Vector2 screen)
    {
        var canvases = scene.Index<Canvas>().Where(c => c.isActiveAndEnabled && c.IsRoot)
            .OrderBy(c => c.sortingOrder).ThenBy(c => HierarchyOrder(c.transform)).ToList();
        // Under a group that takes no hits nothing can be hit, unless some group below takes them again on its own.
        bool regained = false;
        foreach (var group in scene.Index<CanvasGroup>())
            regained |= group.ignoreParentGroups && group.blocksRaycasts;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var hit = RaycastWalk(canvas.transform, canvas, true, null, canvas.ScreenToCanvas(screen), regained);
            if (hit != null) return hit;
        }
        return null;
    }

    // Walk in reverse drawing order: the children from the last, then the node's own graphics from the last.
    static GameObject RaycastWalk(Transform t, Canvas canvas, bool blocks, Rect? clip, Vector2 p, bool regained)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        // The first of each kind, as GetComponent finds it, in one pass: a press walks every node of the UI.
        CanvasGroup group = null;
        RectTransform rt = null;
        RectMask mask = null;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is RectTransform r) rt ??= r;
            else if (c is CanvasGroup g) group ??= g;
            else if (c is RectMask m) mask ??= m;
        }
        if (group != null && group.enabled)
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        if (!blocks && !regained) return null;
        if (rt != null && mask != null && mask.enabled)
        {
            var r = rt.CanvasRect;
            clip = clip.HasValue ? clip.Value.Intersect(r) : r;
        }
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastWalk(children[i], canvas, blocks, clip, p, regained);
            if (hit != null) return hit;
        }
        if (rt == null || !blocks) return null;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic g || !g.isActiveAndEnabled || !g.raycastTarget) continue;
            if (clip.HasValue && !clip.Value.Contains(p)) continue;
            if (!Matrix3x2.Invert(rt.LocalToCanvas, out var inv)) continue;
            if (g.rectTransform.rect.Contains(Vector2.Transform(p, inv))) return g.gameObject;
        }
        return null;
    }

    public static GameObject Raycast(List<UIDrawItem> items, Vector2 screen)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.graphic.raycastTarget || !it.blocksRaycasts) continue;
            var p = it.canvas.ScreenToCanvas(screen);
            if (it.clip.HasValue && !it.clip.Value.Contains(p)) continue;
            if (!Matrix3x2.Invert(it.matrix, out var inv)) continue;
            if (it.graphic.rectTransform.rect.Contains(Vector2.Transform(p, inv))) return it.graphic.gameObject;
        }
        return null;
    }
}
