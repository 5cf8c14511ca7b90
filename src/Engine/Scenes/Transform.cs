/*
 * Places scene objects in a tree and turns their local position, rotation and scale into world
 * values. Setters store local values and mark the branch below as dirty, while world getters go
 * through Refresh, which pulls clean values from the parent chain and caches them. World setters
 * convert into the parent's space and then use the local setters. Reparenting also tells the
 * owning object, so the scene's root list and the active state follow the tree.
 */
using System.Numerics;
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, plus its place among its
/// siblings. World values are derived lazily and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read computes the cached matrix and rotation. A clean
    /// transform needs clean ancestors, which Refresh and MarkDirty together maintain.
    /// </summary>
    private bool _worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped whenever the world placement of this transform may have changed; lets caches compare cheaply.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children up front, so parenting that many later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps the quaternion at unit length, so the matrix built from it adds no
        // scale of its own.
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
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Undoes the parent's rotation first: under a parent turned 90 degrees about Y, a world
        // turn of 120 about Y is stored as a local 30.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The product of the scales up the parent chain (exact when no ancestor is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Uses the rotation alone, so the vector keeps its length whatever the scale, unlike
    /// TransformPoint, which also applies scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for the scene root), as the last child.
    /// With <paramref name="keepWorldPosition"/> the world position, rotation and scale stay where they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        // Returns before touching the sibling list, so a child given its current parent again
        // keeps its place and does not become the last one.
        if (parent == Parent)
            return;
        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // too. It runs before any change, so a throw leaves the tree as it was; a cycle would make
        // every walk up the parents endless.
        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent!.SceneObject.Name}'.");
        }
        if (parent is not null && parent.SceneObject.World != SceneObject.World)
            throw new InvalidOperationException("Cannot parent across worlds.");

        // The world values depend on the old parent, so they are taken before the link is changed.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        Parent?._children.Remove(this);
        // Read before Parent is overwritten, because OnParentChanged compares the old root state
        // with the new one to add or remove a scene root.
        var oldRootState = Parent is null;
        Parent = parent;
        parent?._children.Add(this);
        // Also refreshes the active state of the branch, which can run component hooks inside this
        // call.
        SceneObject.OnParentChanged(oldRootState);

        if (keepWorldPosition)
        {
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the parent's scale on each axis: a world scale of 6 under a parent scale
            // of 2 gives 3. An axis on which the parent is 0 gets 0, which avoids a division by
            // zero.
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        // Needed even when the local values are kept, since the same local values give another
        // world placement under the new parent. It also covers the fields written directly above,
        // which bypass the setters.
        MarkDirty();
    }

    public int GetSiblingIndex() => Parent is null ? SceneObject.World.Scene.RootIndexOf(SceneObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.World.Scene.SetRootIndex(SceneObject, index);
            return;
        }
        var siblings = Parent._children;
        siblings.Remove(this);
        // The index counts the list without this transform: moving A to 2 in A, B, C leaves B, C
        // and inserts at the end, giving B, C, A. Clamping is what lets SetAsLastSibling pass
        // int.MaxValue.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        SceneObject.World.Scene.NotifyOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name, or a descendant by a '/'-separated path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    // The first child of that name in sibling order is taken for good; if the rest
                    // of the path fails below it, a later namesake is not tried.
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself, and deeper
        // descendants count as well.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Used when the object is destroyed. It skips OnParentChanged, so the object is not put among
    /// the scene's roots as SetParent(null) would do.
    /// </summary>
    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        // Counts before the early return, so two moves without a read between them raise this
        // version by two while the descendants are walked at most once.
        Version++;
        // A clean transform always has clean ancestors, so a dirty one already has dirty descendants.
        if (_worldDirty)
            return;
        _worldDirty = true;
        foreach (var child in _children)
            child.MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty)
            return;
        // System.Numerics multiplies row vectors, so the leftmost factor applies first: scale,
        // then rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes its ancestors first. With a parent at X 10 and
            // scale 2, a child at local X 1 lands at 1 * 2 + 10 = 12.
            _localToWorld = local * Parent.LocalToWorld;
            // Quaternion products apply the right factor first, hence the reverse order from the
            // matrix line.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
