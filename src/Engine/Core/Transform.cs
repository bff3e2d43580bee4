/*
 * Keeps a scene object's place in a tree as local position, rotation and scale, and builds the
 * world matrix from them when it is asked for. Changes to the local values end in MarkDirty, which
 * drops the cached matrix here and in the descendants, raises Version and tells the watching
 * colliders. World-space setters convert into the parent's frame and then store local values.
 * Destroyed children can linger in the child list, so code here reads it through Kids, which
 * sweeps them out first; only DetachForDestroy touches a parent's raw list.
 */
using System.Numerics;
using TransitDrive.Engine.Physics;

namespace TransitDrive.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    // Children torn down out of the middle of the list, dropped in one sweep when it is next read.
    private int _goneChildren;
    /// <summary>
    /// Marks this entry for the sweep in the former parent's Kids; the parent's count only says
    /// that a sweep is due.
    /// </summary>
    private bool _gone;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>
    /// A live view, not a copy: reparenting or destroying a child during enumeration can change the
    /// list underneath.
    /// </summary>
    public IReadOnlyList<Transform> Children => Kids;
    public int ChildCount => Kids.Count;

    private List<Transform> Kids
    {
        get
        {
            if (_goneChildren > 0)
            {
                _children.RemoveAll(static c => c._gone);
                _goneChildren = 0;
            }
            return _children;
        }
    }

    /// <summary>Bumped on every change here or above, so caches (physics, renderer) can notice moves.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Kept at unit length, so that repeated multiplication cannot drift into a rotation that
        // also scales.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // With row vectors the left factor applies first: scale, then rotate, then move,
                // then the parent's matrix. Reading the parent's matrix refreshes stale ancestors
                // on the way up.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var inv);
            // For a parent at (10, 0, 0) with scale 2 and no rotation, world (14, 0, 0) is stored
            // as local (2, 0, 0).
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        // Takes the parent's turn off first: under a parent yawed 90 degrees, a world yaw of 120
        // is stored as 30.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting an object to itself throws too.
        // It runs before anything is changed.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child");

        // Read before Parent changes, because these getters work through the current parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?.Kids.Remove(this);
        Parent = parent;
        parent?.Kids.Add(this);
        if (worldPositionStays)
        {
            // World scale 6 under a parent of scale 2 becomes local 3. The field is written
            // directly, as MarkDirty follows below.
            _localScale = parent is null ? worldScale : Divide(worldScale, parent.LossyScale);
            Rotation = worldRot;
            Position = worldPos;
        }
        // Needed even when the local values are kept: the new parent alone changes the world
        // matrix.
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            // One pass over the children rather than one per part: crowds are moved this way every frame.
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
            MarkDirty();
            return;
        }
        // Under a parent each setter converts and marks the subtree by itself, so Version rises by
        // two.
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// A relative delta is rotated but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? Vector3.Transform(delta, Rotation) : delta;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // The right factor applies first: q on the right turns about the object's own axes, on the
        // left about the world's.
        Rotation = relativeToSelf ? Rotation * q : q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>
    /// A target at this very position gives no direction, and the rotation becomes identity.
    /// </summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp) =>
        Rotation = MathUtil.LookRotation(worldTarget - Position, worldUp);

    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Rotation only, so length is kept; TransformPoint also applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Transform GetChild(int index) => Kids[index];

    public int GetSiblingIndex() => Parent?.Kids.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent.Kids.Remove(this);
        Parent.Kids.Add(this);
    }

    /// <summary>Finds a descendant by a slash-separated path of names, like "Panel/OkButton".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "/Panel//OkButton" equals "Panel/OkButton" and an empty path
        // returns this transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.Kids)
            {
                // The first child with the name is taken for good; a later sibling of the same
                // name is not tried if the rest of the path fails.
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// The first descendant named <paramref name="name"/> at any depth, inactive ones included:
    /// each child's own subtree is searched before its next sibling.
    /// </summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var child in Kids)
        {
            if (child.GameObject.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Counts the transform itself, so t.IsChildOf(t) is true.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        var parent = Parent;
        if (parent is null) return;
        Parent = null;
        // A parent going down loses its children from the end; anything else is swept later in one pass.
        var siblings = parent._children;
        // Reads the raw list, since Kids would sweep on each call. With children A, B, C,
        // destroying C, B, A only trims the tail; destroying A alone leaves it marked until the
        // next read.
        if (siblings.Count > 0 && ReferenceEquals(siblings[^1], this))
        {
            siblings.RemoveAt(siblings.Count - 1);
            return;
        }
        _gone = true;
        parent._goneChildren++;
    }

    // Colliders in the physics world on this object: told when it moves, so a step re-places
    // only those that did rather than checking every collider in the town.
    private Collider? _watcher;
    /// <summary>
    /// Holds entries only while _watcher is set; MarkDirty relies on that when it tests _watcher
    /// alone.
    /// </summary>
    private List<Collider>? _moreWatchers;

    internal void Watch(Collider c)
    {
        if (_watcher is null) _watcher = c;
        else (_moreWatchers ??= []).Add(c);
    }

    internal void Unwatch(Collider c)
    {
        if (ReferenceEquals(_watcher, c))
        {
            _watcher = null;
            if (_moreWatchers is { Count: > 0 } more)
            {
                // Moves an extra collider into the empty slot, or the remaining ones would no
                // longer be told of moves.
                _watcher = more[^1];
                more.RemoveAt(more.Count - 1);
            }
        }
        else _moreWatchers?.Remove(c);
    }

    /// <summary>
    /// Does not stop when already dirty, because Version and the colliders must register each
    /// change.
    /// </summary>
    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        if (_watcher is not null)
        {
            _watcher.TransformMoved();
            if (_moreWatchers is { } more)
                for (var i = 0; i < more.Count; i++) more[i].TransformMoved();
        }
        var children = Kids;
        // Each child's cached matrix includes this one, so the whole subtree goes stale.
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>
    /// A zero divisor leaves the component as it is: 6 / 2 gives 3, while 6 over 0 stays 6.
    /// </summary>
    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);
}
