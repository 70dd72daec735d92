/*
 * Stores each object's pose relative to its parent and derives world values from it on demand.
 * Setters, world ones included, end up writing the local fields and then call MarkDirty, which
 * flags the whole subtree. The next read of localToWorldMatrix rebuilds the matrix through the
 * parent chain and caches it. SetParent keeps the parent link, the child lists and the scene's
 * root list consistent, so hierarchy changes should go through it. Matrices follow the row-vector
 * convention: the leftmost factor applies first.
 */
using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Position, rotation and scale in a parent's space. The world is left-handed as in the usual
/// component engines: +X right, +Y up, +Z forward; Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentT;
    /// <summary>
    /// List order is sibling order. An object is either in its parent's list or, without a parent,
    /// in its scene's roots.
    /// </summary>
    internal readonly List<Transform> children = new();
    /// <summary>
    /// Valid only while worldDirty is false, so read it through localToWorldMatrix.
    /// </summary>
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    bool worldDirty = true;
    /// <summary>Bumped whenever this transform or an ancestor moves; renderers and physics cache on it.</summary>
    public int version { get; private set; }

    internal Transform(GameObject go) { owner = go; }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t.parentT is not null) t = t.parentT; return t; }
    }

    public int childCount => children.Count;
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Child N in authored order (also the UI draw order).</summary>
    public Transform GetChild(int index)
    {
        if (index < 0 || index >= children.Count)
            throw new IndexOutOfRangeException($"{gameObject.name} has {children.Count} children, child {index} asked for");
        return children[index];
    }

    public int GetSiblingIndex() => parentT?.children.IndexOf(this) ?? gameObject.scene.roots.IndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        // Roots are left where they are, since their order lives in the scene's list.
        if (parentT is null) return;
        parentT.children.Remove(this);
        // The clamp uses the count after removal, so int.MaxValue lands at the end. Moving A to
        // index 1 in A, B, C gives B, A, C.
        parentT.children.Insert(Math.Clamp(index, 0, parentT.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/OK").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child with the name and does not backtrack: with two "Panel"
            // children, "Panel/OK" searches only the first. Inactive objects are matched too.
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // A transform counts as its own child here, which also lets SetParent reject parenting an
        // object to itself.
        for (var t = this; t is not null; t = t.parentT) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent {gameObject.name} under its own descendant");
        var go = gameObject;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read before the link changes, because these getters go through
        // the current parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        if (parentT is not null) parentT.children.Remove(this);
        else go.scene.roots.Remove(go);
        parentT = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // Children move to the new parent's scene along with the object. This follows the
            // removal from roots, which needs the old scene.
            if (newParent.gameObject.scene != go.scene) go.SetSceneRecursive(newParent.gameObject.scene);
        }
        else go.scene.roots.Add(go);
        if (worldPositionStays)
        {
            // These setters convert through parentT, so they must run after it has been switched.
            position = wp; rotation = wr;
            var ps = parentT?.lossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scale of 4 becomes a local 0.5. NonZero avoids
            // division by zero when a parent axis is flattened.
            localScl = new Vector3(ws.X / NonZero(ps.X), ws.Y / NonZero(ps.Y), ws.Z / NonZero(ps.Z));
        }
        // Needed because localScl was written directly, and because no setter ran at all when
        // worldPositionStays is false.
        MarkDirty();
        // The object may have moved under an inactive parent or out of one; a root counts as
        // having an active parent.
        go.UpdateHierarchyActive(parentT?.gameObject.activeInHierarchy ?? true);
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1e-12f : v;

    // ---- local ----

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRot);
        set => localRotation = MathX.FromEuler(value);
    }

    // ---- world ----

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Scale, then rotation, then translation; another order would scale or rotate the
                // offset itself. With a parent at (10, 0, 0) scaled by 2, a local position of (1,
                // 0, 0) ends up at (12, 0, 0).
                var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
                worldMatrix = parentT is null ? local : local * parentT.localToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector3 position
    {
        get => parentT is null ? localPos : Vector3.Transform(localPos, parentT.localToWorldMatrix);
        set
        {
            if (parentT is null) localPosition = value;
            else
            {
                // Undoes the parent's matrix: under a parent at (10, 0, 0) scaled by 2, world (12,
                // 0, 0) is stored as (1, 0, 0).
                Matrix4x4.Invert(parentT.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        get => parentT is null ? localRot : Quaternion.Normalize(Quaternion.Concatenate(localRot, parentT.rotation));
        // Concatenate applies its first argument first, so this takes the parent's turn back out:
        // world yaw 120 under a parent yaw of 90 is stored as 30.
        set => localRotation = parentT is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parentT.rotation));
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.FromEuler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            // Multiplies axis by axis up the chain and leaves rotations out of account.
            for (var p = parentT; p is not null; p = p.parentT) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // World up is the reference, so any roll is lost. The value must not be zero, as
        // LookRotation normalises it.
        set => rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>
    /// Points take scale, rotation and translation; directions are only rotated and so keep their
    /// length.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in local space.</summary>
    public void Rotate(Vector3 euler) => localRotation = Quaternion.Concatenate(MathX.FromEuler(euler), localRot);

    public void Rotate(Vector3 axis, float degrees)
        => localRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathX.Deg2Rad * degrees), localRot);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target closer than a millionth of a unit gives no usable direction, so the rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    void MarkDirty()
    {
        // Raised once per change rather than once per descendant, which is why the recursion sits
        // in a separate method.
        owner!.engine.Ui.LayoutGeneration++;
        MarkDirtyTree();
    }

    void MarkDirtyTree()
    {
        worldDirty = true;
        version++;
        // Does not stop at children that are already dirty, because their version must still rise
        // for those who compare it.
        foreach (var c in children) c.MarkDirtyTree();
    }
}
