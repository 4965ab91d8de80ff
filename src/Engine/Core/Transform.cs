/*
 * Keeps an object's local position, rotation and scale and derives its world placement lazily.
 * Local setters store a value and mark this node and its subtree dirty; reading the world matrix
 * or a parented rotation calls Refresh, which brings the ancestors up to date first. World setters
 * convert through the parent and end in the local ones, so local values are the only stored truth.
 * Re-parenting keeps Parent and the child lists in agreement, and also involves the world's scene
 * registry and lifecycle.
 */
using System.Numerics;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Placement of an object: local position, rotation and scale relative to the parent, with world
/// values derived from the parent chain. Children are ordered; re-parenting can keep the world
/// placement or keep the local values.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// This matrix and the world rotation below are caches, valid only while _dirty is false; read
    /// them after Refresh.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner)
    {
        Attach(owner);
    }

    /// <summary>
    /// Changes only in SetParent and DetachFromParentForDestroy, which also update the old parent's
    /// child list; the two sides must always change together.
    /// </summary>
    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var node = this;
            while (node.Parent is not null) node = node.Parent;
            return node;
        }
    }

    /// <summary>
    /// The live list, not a copy: editing it directly would skip the Parent link and the dirty
    /// marking.
    /// </summary>
    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.RootScene?.IndexOfRoot(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.RootScene?.MoveRoot(GameObject, index);
            return;
        }
        var siblings = Parent._children;
        siblings.Remove(this);
        // Clamped after the removal, so Count is the last slot: with three children, int.MaxValue
        // becomes 2 and the child lands at the end.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing stops rounding errors from building up when rotations are multiplied again
        // and again, as Rotate does.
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
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return _localRotation;
            Refresh();
            return _worldRotation;
        }
        // World rotation is parent * local, as in Refresh, so the local one is the parent's
        // inverse times the world value, in that order.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated non-uniform parents introduce.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Matrix that maps local points to world points (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale axis, gives the identity, so
    /// points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// A Self offset is rotated but not scaled: (0, 0, 1) moves one world unit along Forward even
    /// when the object's scale is 2.
    /// </summary>
    public void Translate(Vector3 offset, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = MathUtil.FromEuler(eulerDegrees);
        // Multiplying the delta on the right turns about the object's own axes; on the left, about
        // the world axes.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var direction = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in node._children)
            {
                // The first sibling with the name wins and there is no backtracking: with two
                // children "a", only the first is searched for "a/b".
                if (child.GameObject.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first descendant with this name at any depth, breadth first.</summary>
    public Transform? FindDeep(string name)
    {
        // Starting from the children means this node itself is never a match.
        var queue = new Queue<Transform>(_children);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (node.GameObject.Name == name) return node;
            foreach (var child in node._children) queue.Enqueue(child);
        }
        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // The walk starts at this node, so a transform counts as its own child; SetParent relies
        // on that to refuse an object as its own parent.
        for (var node = this; node is not null; node = node.Parent)
        {
            if (node == ancestor) return true;
        }
        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{parent.GameObject.Name}' is a descendant of '{GameObject.Name}'.");

        // World values must be read before the links change, because they are derived through the
        // old parent.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        World.Current.Scenes.Reparent(GameObject, Parent, parent);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            // Fields are written directly because the single MarkDirty below covers them all, and
            // it is needed even when local values are kept, since the world placement then
            // changes.
            _localPosition = parent is null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocal);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            _localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
        }
        MarkDirty();
        World.Current.Lifecycle.RefreshHierarchy(GameObject);
    }

    /// <summary>
    /// Unlinks both sides without the registry and lifecycle calls SetParent makes. It shortens the
    /// parent's child list, so a caller must not be enumerating that list with foreach.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Divides per axis, leaving an axis unchanged where the divisor is zero: (6, 6, 6) by (2, 0,
    /// 3) gives (3, 6, 2).
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0f ? a.X : a.X / b.X, b.Y == 0f ? a.Y : a.Y / b.Y, b.Z == 0f ? a.Z : a.Z / b.Z);

    // A clean child always has a clean parent, so marking can stop at the first node already dirty.
    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Row vectors apply the leftmost matrix first: scale, rotate, then translate. With scale
        // 2, no rotation and position (5, 0, 0), the point (1, 0, 0) maps to (7, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, recursing up to the nearest clean
            // ancestor; this upholds the rule MarkDirty depends on.
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
