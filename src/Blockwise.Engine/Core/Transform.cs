using System.Numerics;

namespace Blockwise.Engine;

/// <summary>
/// Position, scale and rotation about z relative to the parent; world values are derived on demand.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    Vector3 _localPosition;
    Vector3 _localScale = Vector3.One;
    float _localRotation;

    internal Transform(GameObject owner) { Attach(owner); }

    public Transform parent { get; private set; }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float localRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }

    // World matrices are cached. A clean transform always has clean ancestors, so a dirty one has only
    // dirty descendants and marking can stop at the first transform already dirty.
    Matrix4x4 world, worldInverse;
    bool worldDirty = true, inverseDirty = true;

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = inverseDirty = true;
        foreach (var child in children) child.MarkDirty();
    }

    /// <summary>Local to world matrix (x right, y up).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (!worldDirty) return world;
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateRotationZ(_localRotation * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(_localPosition);
            world = parent == null ? m : m * parent.localToWorldMatrix;
            worldDirty = false;
            inverseDirty = true;
            return world;
        }
    }

    Matrix4x4 WorldToLocal
    {
        get
        {
            var m = localToWorldMatrix;
            if (!inverseDirty) return worldInverse;
            Matrix4x4.Invert(m, out worldInverse);
            inverseDirty = false;
            return worldInverse;
        }
    }

    public Vector3 position
    {
        get => parent == null ? _localPosition : parent.TransformPoint(_localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        get => parent == null ? _localRotation : parent.rotation + _localRotation;
        set => localRotation = parent == null ? value : value - parent.rotation;
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parent; p != null; p = p.parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Reparents; with worldPositionStays the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var world = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var oldParent = parent;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        MarkDirty();
        gameObject.scene.OnParentChanged(gameObject, oldParent, newParent);
        if (worldPositionStays)
        {
            position = world;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // An axis the new parent squashes to zero cannot be restored: keep the local value there.
            localScale = new Vector3(ps.X != 0 ? worldScale.X / ps.X : _localScale.X,
                                      ps.Y != 0 ? worldScale.Y / ps.Y : _localScale.Y,
                                      ps.Z != 0 ? worldScale.Z / ps.Z : _localScale.Z);
        }
        gameObject.RefreshHierarchyActive();
    }

    public int GetSiblingIndex() => parent == null ? gameObject.scene.RootIndex(gameObject) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { gameObject.scene.SetRootIndex(gameObject, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "a/b/c" path of names (inactive ones included).</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path => parent == null ? gameObject.name : parent.Path + "/" + gameObject.name;
}
