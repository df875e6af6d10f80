/*
 * Stores the local pose as the source of truth and derives the world pose when it is read. Each
 * change takes a new number from a global counter; Stamp is the highest number along the parent
 * chain, and Refresh recomputes when it differs from the one last used, so a write need not visit
 * the children. World setters convert through the parent and then use the local setters. Links
 * must stay in step: a child sits in its parent's ChildList, while the object of a parentless
 * transform sits in its scene's RootList.
 */
namespace Platform.Core;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    protected internal Transform() { }

    /// <summary>
    /// Shared by all transforms, so a new stamp is higher than those handed out before it,
    /// whichever object they went to.
    /// </summary>
    private static long s_stamp;
    private long _stamp;

    /// <summary>Changes with every pose or hierarchy change of this transform or any parent, so readers can tell when to refresh caches.</summary>
    public int Version => unchecked((int)Stamp);

    private long Stamp
    {
        get
        {
            // With a parent at 7 and this transform at 5 the result is 7. A write here takes 8 and
            // gives 8; a later write to the parent takes 9 and gives 9.
            long v = _stamp;
            for (var p = _parent; p is not null; p = p._parent)
                if (p._stamp > v) v = p._stamp;
            return v;
        }
    }

    private void Touch() => _stamp = Interlocked.Increment(ref s_stamp);

    private long _localStamp;

    /// <summary>Changes only when this transform's own local pose or its parent changes, never when a parent moves.</summary>
    internal long LocalVersion => _localStamp;

    private void MarkLocalChange()
    {
        MarkDirty();
        // Must follow MarkDirty, which takes the stamp copied here.
        _localStamp = _stamp;
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkLocalChange(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized because repeated products drift from unit length, which would distort the
        // matrix built from it.
        set { _localRotation = Quaternions.Normalize(value); MarkLocalChange(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkLocalChange(); }
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y), each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quaternions.ToEuler(_localRotation);
        set => LocalRotation = Quaternions.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Quaternions.ToEuler(Rotation);
        set => Rotation = Quaternions.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // With a parent at x = 10 and scale 2, setting world x = 14 stores local x = 2, since 2 *
        // 2 + 10 = 14.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Refresh composes world rotation as parent * local, so the parent's inverse goes on the
        // left to get the local part back.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Approximate world scale (parent scales multiplied component-wise).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A scale of zero on an axis makes the matrix singular. Identity is returned then, so
            // InverseTransformPoint gives back its input.
            return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quaternions.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quaternions.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quaternions.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that both changes share one stamp.
        _localPosition = position;
        _localRotation = Quaternions.Normalize(rotation);
        MarkLocalChange();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated and keep their length. The Vector pair below also applies scale,
    /// and neither applies translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 translation, bool relativeToSelf = true)
        => Position += relativeToSelf ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Quaternions.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; multiplying the world
        // rotation on the left turns about the world axes.
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        var q = Quaternions.AngleAxis(degrees, axis);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quaternions.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself. SetParent relies on that to
        // refuse parenting an object to itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this
        // transform. The first child with a matching name is taken without backtracking, even if a
        // later sibling of that name holds the rest of the path.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildList.IndexOf(this);
        var scene = GameObject.SceneInternal;
        return scene?.RootList.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null) Move(_parent.ChildList, this, index);
        else if (GameObject.SceneInternal is { } scene) Move(scene.RootList, GameObject, index);
        // Sibling order counts as a hierarchy change, so both versions move although the pose
        // stays the same.
        Touch();
        _localStamp = _stamp;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        // Clamped after the removal, so list.Count means the end: int.MaxValue in a list of three
        // becomes 2, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>Moves the object under a new parent (or to the scene root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again does nothing, so the sibling order is kept too.
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent.Name}.");
        // The world pose must be read before the links change, as afterwards it would be computed
        // from the new parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var go = GameObject;
        if (_parent is not null) _parent.ChildList.Remove(this);
        else go.SceneInternal?.RootList.Remove(go);

        _parent = parent;
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            var scene = parent.GameObject.SceneInternal;
            // The whole subtree must follow into the new parent's scene, because each object
            // stores its own scene reference.
            if (scene != go.SceneInternal) SetSceneRecursive(go, scene);
        }
        else go.SceneInternal?.RootList.Add(go);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternions.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // Undoes the component-wise product in LossyScale: a world scale of 6 under a
                // parent scale of 2 gives a local scale of 3.
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local pose was not rewritten, since a new parent means a new world
        // pose. Descendants pick up the stamp through their parent chain.
        MarkLocalChange();
        go.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world value is used as it is instead
    /// of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.SceneInternal = scene;
        foreach (var c in go.Transform.ChildList) SetSceneRecursive(c.GameObject, scene);
    }

    /// <summary>
    /// Removes this transform from whichever list holds it. Its own children and scene reference
    /// stay as they are.
    /// </summary>
    internal void DetachForDestroy()
    {
        var go = GameObject;
        if (_parent is not null) { _parent.ChildList.Remove(this); _parent = null; }
        else go.SceneInternal?.RootList.Remove(go);
    }

    /// <summary>
    /// Links without the steps of SetParent: the local pose is kept, and neither scene nor active
    /// state is updated. The child must not be in another list already.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        ChildList.Add(child);
        child.MarkLocalChange();
    }

    /// <summary>
    /// Lets this transform take the place of another, with its pose, its parent and its children.
    /// </summary>
    internal virtual void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _parent = other._parent;
        if (_parent is not null)
        {
            int i = _parent.ChildList.IndexOf(other);
            // Replacing the entry in the same slot keeps the sibling index.
            if (i >= 0) _parent.ChildList[i] = this;
        }
        ChildList.AddRange(other.ChildList);
        foreach (var c in ChildList) c._parent = this;
        // Emptied so that the children are listed under one parent only, the one they now point
        // to.
        other.ChildList.Clear();
        MarkLocalChange();
    }

    /// <summary>
    /// Keeps the local pose but drops the links on this side only; no parent's ChildList is edited.
    /// </summary>
    internal void ResetForClone()
    {
        ChildList.Clear();
        _parent = null;
        MarkLocalChange();
    }

    // Only the transform that changed takes a new stamp: a child's Version already folds in its parents' stamps.
    // Nothing is pushed to the children: a car writes its pose every step, and marking its whole tree each time
    // cost more than every child asking its parents' stamps when it is read.
    private void MarkDirty()
    {
        Touch();
        _dirty = true;
    }

    // The stamp the cached world pose was computed at.
    private long _computedStamp = -1;

    private void Refresh()
    {
        // The stamp covers the whole parent chain, so a parent that moved is noticed here although
        // it never marked this transform dirty.
        long stamp = Stamp;
        if (!_dirty && stamp == _computedStamp) return;
        _computedStamp = stamp;
        // Vectors are rows in System.Numerics, so the leftmost matrix applies first: x = 1 with
        // scale 2, no rotation and translation 5 gives 7. The parent's matrix therefore goes on
        // the right below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, so the recomputation runs up
            // the chain as far as it is stale.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Quaternions compose the other way round, with the parent on the left. Normalizing
            // keeps rounding errors from growing down a deep hierarchy.
            _worldRotation = Quaternions.Normalize(_parent.Rotation * _localRotation);
            var ps = _parent.LossyScale;
            _lossyScale = new Vector3(ps.X * _localScale.X, ps.Y * _localScale.Y, ps.Z * _localScale.Z);
        }
        _dirty = false;
    }
}
