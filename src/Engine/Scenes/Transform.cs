/*
 * Keeps a tree of positions, rotations and scales, and works out world placement from the local
 * values on demand. Setters store a local value and call MarkDirty, which flags the whole subtree
 * and raises its Version; the next read of localToWorldMatrix rebuilds from the parents down.
 * World position and rotation setters convert through the parent and end in the local ones.
 * SetParent keeps _parent and the parent's children list in step, then notifies the owning object.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Where an object stands: local position (3D), rotation and scale relative to its parent, with
/// the world matrix derived on demand. Facing in this game is the sign of the x scale.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform _parent;
    internal readonly List<Transform> children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// A clean transform has clean ancestors: rebuilding goes up through the parents, and marking
    /// goes down through the children.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Bumped whenever this transform or one of its parents changes; renderers and
    /// physics compare it to know when to refresh.</summary>
    public int Version { get; private set; }

    public GameObject gameObject { get; }

    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Storing an equal value is skipped, so Version stays put and nothing below is rebuilt.
    /// </summary>
    public Vector3 localPosition { get => _localPosition; set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } } }
    public Quaternion localRotation { get => _localRotation; set { if (_localRotation != value) { _localRotation = value; MarkDirty(); } } }
    public Vector3 localScale { get => _localScale; set { if (_localScale != value) { _localScale = value; MarkDirty(); } } }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles { get => Mathf.ToEuler(_localRotation); set => localRotation = Mathf.Euler(value.X, value.Y, value.Z); }
    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.Euler(value.X, value.Y, value.Z); }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Vectors multiply from the left, so scale applies first, then rotation, then
                // translation, then the parent's matrix. A child at x 1 under an unrotated parent
                // at x 5 with scale 2 stands at 1 * 2 + 5 = 7.
                Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_localRotation * _parent.rotation);
        // Cancels the parent factor the getter multiplies in: a world turn of 90 degrees about z
        // under a parent turned 30 is stored as 60.
        set => localRotation = _parent == null ? value : Quaternion.Normalize(value * Quaternion.Inverse(_parent.rotation));
    }

    /// <summary>The world scale, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    /// <summary>
    /// Built from rotation alone, so a negative x scale does not flip it.
    /// </summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>
    /// Moves along the world axes, whatever the parent's rotation or scale.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;
    public void Translate(float x, float y, float z = 0f) => position += new Vector3(x, y, z);

    /// <summary>Turns about the z axis by the given degrees (the one axis 2D objects turn on).</summary>
    public void RotateZ(float degrees) => localRotation = Quaternion.Normalize(_localRotation * Mathf.RotationZ(degrees));

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the object keeps where it stands in the world.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Walks up from the new parent before anything changes, so a refused move leaves the tree
        // intact.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own child '{newParent.gameObject.name}'");
        // World values and active state must be read before relinking, because they depend on the
        // current parent.
        Vector3 worldPos = position; Quaternion worldRot = rotation; Vector3 worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?.children.Remove(this);
        Transform oldParent = _parent;
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            // Writes the fields directly so that the single MarkDirty below covers all three.
            _localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            _localRotation = newParent == null ? worldRot : Quaternion.Normalize(worldRot * Quaternion.Inverse(newParent.rotation));
            Vector3 ps = newParent == null ? Vector3.One : newParent.lossyScale;
            // World scale x 2 under a parent scaled -1 becomes local -2, and the product is 2
            // again.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        gameObject.OnParentChanged(oldParent, wasActive);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept as the local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => _parent == null ? gameObject.scene?.roots.IndexOf(gameObject) ?? 0 : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children;
        // Roots have no parent list to reorder, so the call does nothing for them.
        if (list == null) return;
        list.Remove(this);
        // Count is read after the removal, so the highest allowed index appends: moving A last in
        // A, B, C inserts at 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names separated by '/' (inactive ones too).</summary>
    public Transform Find(string path)
    {
        Transform t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            Transform next = null;
            // The first child with the name wins and later namesakes are not tried, even if the
            // rest of the path fails under it.
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform itself as its own child.
    /// </summary>
    public bool IsChildOf(Transform other) { for (var t = this; t != null; t = t._parent) if (t == other) return true; return false; }

    /// <summary>The path of names from the root, e.g. "Hud/Menu/Play".</summary>
    public string Path => _parent == null ? gameObject.name : _parent.Path + "/" + gameObject.name;

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        // Descends even when already dirty, since each change must raise Version throughout the
        // subtree.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }
}
