/*
 * Keeps an object's local placement and its place in the hierarchy, and derives world values from
 * them on demand. Changes to placement or parent end in MarkDirty, which flags the whole subtree
 * and raises its versions; the next read of LocalToWorld rebuilds the matrix, pulling in the
 * parent's matrix first. World setters convert into the parent's space and store local values.
 * Parent links and child lists mirror each other, while objects without a parent are listed by
 * their scene instead.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Increases whenever this transform or any ancestor moves; lets caches skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Exposes the live list, not a copy, so reparenting or reordering a child inside a foreach
    /// over it makes the next step throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// Falls back to the position among the scene's roots when there is no parent, and to 0 when
    /// there is no scene either.
    /// </summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    /// <summary>
    /// Looks at direct children only, in sibling order, so the first of several equal names wins.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (!child.IsDestroyed && child.Name == name) return child;
        return null;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent || IsDestroyed) return;
        if (parent is not null && parent.IsDestroyed) throw new InvalidOperationException($"Cannot parent '{Name}' under a destroyed object.");
        // Starts at the new parent itself, so parenting to oneself is refused too. It must run
        // before any list changes, since a cycle would make the upward walks endless.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        // The world pose has to be read while the old parent is still linked, because all three
        // values are computed through it.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (_parent is null) GameObject.Scene?.RemoveRoot(GameObject);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null)
        {
            GameObject.Scene?.AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
            var scene = parent.GameObject.Scene;
            if (GameObject.Scene != scene) GameObject.SetSceneRecursive(scene);
        }

        // Solves for the local values that give the old world pose under the new parent: a world
        // scale of 2 under a parent scale of 4 becomes 0.5. Otherwise the local values stay and
        // the object moves with its new parent.
        if (worldPositionStays)
        {
            var parentRotation = parent?.Rotation ?? Quaternion.Identity;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * rotation);
            _localScale = new Vector3(
                SafeDivide(scale.X, parentScale.X),
                SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }
        MarkDirty();
        GameObject.HierarchyChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }
        // Removing first shrinks the list, so the clamp allows the end position: with three
        // children, int.MaxValue becomes index 2. Order does not affect placement, so nothing is
        // marked dirty.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Counts a transform as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Composed from the rotations up the chain rather than taken from the matrix, so scale
        // cannot distort it.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>
    /// Multiplies scales per axis and ignores rotation between levels. Under a parent scaled (2, 1,
    /// 1), a child turned 90 degrees about Z still reports (2, 1, 1), though the matrix stretches
    /// its local Y axis.
    /// </summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix (System.Numerics convention): world = local * LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // Scale, then rotation, then translation, then the parent: local (1, 0, 0) under
                // an unrotated parent at (5, 0, 0) with scale 2 lands at (7, 0, 0).
                var local = Matrix4x4.CreateScale(_localScale)
                            * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    /// <summary>
    /// A zero scale on the chain leaves the matrix without an inverse; then only the offset from
    /// this position is returned.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 point) =>
        Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(point, inverse) : point - Position;

    /// <summary>
    /// Applies rotation only, so a direction keeps its length whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var forward = target - Position;
        // Closer than about 1e-6 units there is no usable direction to normalise, so the rotation
        // stays as it is.
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(forward), up);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Puts back a local pose read earlier bit for bit, where the rotation setter would normalise it again.</summary>
    internal void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        MarkDirty();
    }

    /// <summary>Takes a destroyed object out of its parent's children or its scene's roots.</summary>
    internal void DetachDestroyed()
    {
        if (_parent is null) GameObject.Scene?.RemoveRoot(GameObject);
        else _parent._children.Remove(this);
    }

    private void MarkDirty()
    {
        Version++;
        // Only a leaf may stop early. A dirty transform with children must go on, because each
        // descendant's Version has to rise with every move, even when its matrix is already stale.
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        foreach (var child in _children) child.MarkDirty();
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world scale is kept as the local one.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
