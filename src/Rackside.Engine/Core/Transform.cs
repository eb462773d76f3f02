/*
 * Keeps an object's place in the hierarchy and turns its local position, rotation and scale into a
 * world pose. The local values and the parent link are the source of truth; the world matrix,
 * rotation and scale are a cache that Refresh rebuilds when a getter finds it dirty, refreshing
 * its ancestors on the way. Setters write local values and call MarkDirty, which spreads down the
 * subtree and queues physics users with their world. A clean transform therefore has clean
 * ancestors, and a dirty one has only dirty descendants; code that writes the local fields or the
 * parent link directly must call MarkDirty afterwards to keep that true.
 */
using System.Numerics;

namespace Rackside.Engine;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. Left-handed, Y up, +Z forward,
/// +X right. World values are cached and recomputed lazily after any change up the chain.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new(0);
    /// <summary>
    /// Starts true, so the first world read computes the pose instead of returning the identity
    /// defaults below.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Increments whenever this transform's world pose may have changed; physics uses it to notice moves by code.</summary>
    public int poseVersion { get; private set; }

    // The physics world that keeps colliders or a body on this object, and how many; it hears of each pose change
    // so its sync visits only what moved instead of every collider and body in the scene.
    internal Physics.PhysicsWorld? _physicsWorld;
    internal int _physicsUsers;
    /// <summary>
    /// True once this transform is in the world's moved list, so many changes add it only once. It
    /// is only set here; whoever drains the list must clear it, or later moves go unreported.
    /// </summary>
    internal bool _physicsQueued;
    // The object's colliders, then its rigid bodies, each in component order, as of _physicsPartsVersion of the
    // object's component list: a moved transform's sync looks at these instead of every component it has.
    internal Component[] _physicsParts = Array.Empty<Component>();
    internal int _physicsColliders;
    internal int _physicsPartsVersion = -1;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// For a root, the index is its place in the scene's root list, or 0 when the object has no
    /// scene.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? (gameObject.scene?.RootIndex(gameObject) ?? 0) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            gameObject.scene?.SetRootIndex(gameObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // Clamped after the removal, so the index counts the remaining siblings. With three
        // children, int.MaxValue becomes 2, the end of the two that are left.
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
        GameObject.hierarchyVersion++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        // "A/B" looks for a direct child A, then for B among its children. The first match in
        // sibling order wins at each step, with no backtracking into a second A. An empty part, as
        // in "A//B", looks for a child whose name is empty.
        foreach (var part in path.Split('/'))
        {
            if (t is null) return null;
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.gameObject.name == part)
                {
                    next = c;
                    break;
                }
            }
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, which SetParent relies on to refuse self-parenting.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with worldPositionStays the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // A cycle would make the walks up the parent chain, such as root and Refresh, never end.
        if (newParent is not null && newParent.IsChildOf(this)) throw new InvalidOperationException("Cannot parent a transform under its own descendant");
        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        // Read while the old parent is still linked, because these getters compute through
        // _parent.
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        // An object is listed either in its parent's children or in its scene's roots, so it
        // leaves one list here and joins the other below.
        var go = gameObject;
        if (_parent is not null) _parent._children.Remove(this);
        else go.scene?.RemoveRoot(go);
        _parent = newParent;
        GameObject.hierarchyVersion++;
        // Only a panel element moving changes which panel subtrees lay out: the pass never looks through a
        // plain transform, so a product or a customer changing hands leaves every answer standing.
        if (this is UI.RectTransform) UI.LayoutCalc.OnReparented();
        if (newParent is not null)
        {
            newParent._children.Add(this);
            go.SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            // A detached object stays in the scene it was in; the active scene is used only when
            // it had none.
            var scene = go.scene ?? Runtime.Current.Scenes.Active;
            scene.AddRoot(go);
            go.SetSceneRecursive(scene);
        }
        // Needs the new _parent in place, since the saved world pose is converted into that
        // parent's space.
        if (worldPositionStays)
        {
            SetWorldPoseRaw(wp, wr, ws);
        }
        MarkDirty();
        // Comes last, when the parent, lists, scene and pose all agree.
        Runtime.Current.RefreshActivity(go);
    }

    /// <summary>
    /// Changes only the parent link and child lists, keeping the local values. Unlike SetParent it
    /// makes no cycle check and leaves the scene, its root list and the object's activity alone, so
    /// the caller must see to those.
    /// </summary>
    internal void SetParentRaw(Transform? newParent)
    {
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        GameObject.hierarchyVersion++;
        if (this is UI.RectTransform) UI.LayoutCalc.OnReparented();
        MarkDirty();
    }

    /// <summary>
    /// Writes the fields without marking anything dirty; the caller does that once afterwards.
    /// </summary>
    private void SetWorldPoseRaw(Vector3 wp, Quaternion wr, Vector3 ws)
    {
        if (_parent is null)
        {
            _localPosition = wp;
            _localRotation = wr;
            _localScale = ws;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(wp);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * wr);
            var ps = _parent.lossyScale;
            // Undoes the per-axis product in Refresh: a world scale of 6 under a parent scale of 2
            // gives a local scale of 3.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
    }

    /// <summary>
    /// A parent flattened on an axis has no scale that restores the child's, so 0 is used rather
    /// than infinity or NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees (Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            // Converted through the parent's inverse matrix, so the parent's scale counts: 4 units
            // from a parent scaled by 2 is stored as 2.
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            // World rotation is parent * local, so the parent's inverse goes on the left to solve
            // for local.
            _localRotation = _parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>
    /// Setting right or up replaces the whole rotation with one computed from the given direction
    /// alone; the previous turn about that axis is not kept.
    /// </summary>
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Row-vector matrix: a local point p maps to the world as Vector3.Transform(p, localToWorldMatrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            // A zero scale on any axis, here or in an ancestor, leaves the matrix without an
            // inverse. Identity is returned then, so points pass through InverseTransformPoint
            // unchanged.
            return Matrix4x4.Invert(_world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    /// <summary>
    /// Sets both fields before a single MarkDirty, so the pose version rises once, where
    /// SetPositionAndRotation raises it twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>Rotates a direction, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Rotates and scales a vector, ignoring position.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        // In a product the right-hand rotation applies first. With q on the left the turn is about
        // the world axes; with q on the right it is about the object's own axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        // The axis may have any length except zero, which normalizes to NaN.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        // A local delta is turned but not scaled, so it is in world units along the object's own
        // axes: after a 90 degree turn about Y, (0, 0, 1) moves it one unit along +X.
        position += worldSpace ? delta : TransformDirection(delta);
    }

    private void MarkDirty()
    {
        poseVersion++;
        // Checked before the early return, so a transform whose cache is still dirty is queued
        // again once physics has cleared its flag.
        if (_physicsUsers > 0 && !_physicsQueued) QueueForPhysics();
        // Already dirty means the whole subtree is too, so repeated changes between reads cost no
        // further walk; descendants' pose versions do not rise again either.
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        poseVersion++;
        if (_physicsUsers > 0 && !_physicsQueued) QueueForPhysics();
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void QueueForPhysics()
    {
        var world = _physicsWorld;
        // The flag stays clear without a world, so a later change can still queue the transform
        // once it has one.
        if (world is null) return;
        _physicsQueued = true;
        world._movedTransforms.Add(this);
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost matrix applies first: scale, rotation, then translation.
        // Scale 2 and position (5, 0, 0) take the point (1, 0, 0) to (7, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
            // A per-axis product that ignores rotation, so under a rotated, unevenly scaled chain
            // it only approximates the scale held in _world.
            _lossyScale = _parent.lossyScale * _localScale;
        }
        _dirty = false;
    }
}
