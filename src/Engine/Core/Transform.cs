/*
 * Places a scene object relative to its parent and links it into the tree of parents and children.
 * Local position, rotation and scale are the stored values; world values are computed from them
 * through the chain of parents. The world matrix is cached: changing a local value marks the node
 * and its descendants dirty, and LocalToWorld rebuilds the matrix on the next read. SetParent
 * updates both ends of a parent link, while DetachChild and ClearParentOnDestroy each undo one end
 * when World removes an object.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    /// <summary>
    /// Invariant: the descendants of a dirty node are dirty too. MarkDirty relies on it to stop
    /// early.
    /// </summary>
    private bool dirty = true;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];
    public string Name => GameObject.Name;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler degrees.</summary>
    public Vector3 LocalEulerAngles { get => Mathx.ToEuler(localRotation); set => LocalRotation = Mathx.Euler(value); }
    public Vector3 EulerAngles { get => Mathx.ToEuler(Rotation); set => Rotation = Mathx.Euler(value); }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                // Reading the parent's matrix first cleans the chain above, so a clean node never
                // sits under a dirty one. The local matrix stands on the left because vectors
                // multiply from the left: a child at x = 1 under a parent scaled by 2 at x = 10
                // lands at 1 * 2 + 10 = 12.
                worldMatrix = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                dirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            // The value is a world point, so the parent's inverse matrix brings it into the space
            // localPosition is stored in.
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(localRotation * Parent.Rotation);
        set => LocalRotation = Parent == null ? value : value * Quaternion.Inverse(Parent.Rotation);
    }

    /// <summary>Approximate world scale (product of local scales up the chain).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => Position += delta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Mathx.Euler(eulerDegrees) * localRotation;

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target within about 1e-6 units (squared, 1e-12) gives no usable direction, so the
        // rotation stays as it was.
        if (dir.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(dir, up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself throws too.
        // A cycle would make the recursive world getters call each other without end.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        // Read before Parent changes, because these values are computed through the current
        // parent.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 6 under a parent of 2 is stored
            // as 3. On an axis where the parent's scale is 0, the old world scale becomes the
            // local one.
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // When worldPositionStays is false no setter has run, so this call is what drops the
        // matrix built with the old parent.
        MarkDirty();
        GameObject.OnParentChanged();
        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        // Removal comes before clamping, so the index counts the other siblings. With three
        // children the list holds two here, and int.MaxValue clamps to 2, the last place.
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a "a/b/c" path of names.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children only, so a bare name doesn't search deeper
        // levels. The first child with the name is taken without going back: if two children are
        // called "a" and only the second holds "b", "a/b" gives null.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Removes only the parent's end of the link; the child still has its Parent until
    /// ClearParentOnDestroy runs.
    /// </summary>
    internal void DetachChild(Transform child) => children.Remove(child);
    internal void ClearParentOnDestroy() { Parent = null; MarkDirty(); }

    private void MarkDirty()
    {
        // Already dirty means the descendants are as well, so several setters in a row walk the
        // subtree once.
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }
}
