/*
 * Keeps a local placement and derives the world placement from it on demand. Setters change the
 * local fields and call MarkDirty, which flags this transform and those below it; reading a world
 * value calls Refresh, which rebuilds the cached matrix and rotation, parents first. World setters
 * convert into the parent's space and go through the local setters. SetParent keeps both ends of
 * the parent and child link in step and can recompute the local values so the object stays where
 * it was.
 */
using System.Numerics;

namespace MakeoverRun.Engine.Core;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is set, the cached matrix and rotation are stale. A dirty transform has only
    /// dirty descendants, because refreshing a child refreshes its parents first; MarkDirty relies
    /// on that.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers use it to skip unchanged work.</summary>
    public int Version { get; private set; }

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

    internal List<Transform> Children => _children;

    /// <summary>Room for <paramref name="count"/> children made now, for a parent that takes a child mid-play.</summary>
    public void ReserveChildren(int count)
    {
        if (_children.Capacity < count) _children.Capacity = count;
    }

    // Poses and followers write the same values frame after frame: a write that changes no bit leaves this
    // transform and everything under it as it was, so nothing is recomputed or told that it moved.
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(value, _localPosition)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before the comparison, so the stored rotation keeps unit length and a
            // scaled copy of it can still count as unchanged.
            var q = Quaternion.Normalize(value);
            if (Mathf.SameBits(q, _localRotation)) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    /// <summary>
    /// Compares bits, not values: 0 and -0 count as different, while a NaN equals the same NaN, so
    /// writing it again does not mark the transform dirty.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => localRotation = Mathf.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent is null) localPosition = value;
            else
            {
                // Takes the world point into the parent's space. Under an unrotated parent at x =
                // 10 with scale 2, a world x of 14 becomes a local x of 2.
                Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Concatenate applies its first argument first. World rotation is local then parent,
            // so the local one is world followed by the parent's inverse.
            if (_parent is null) localRotation = value;
            else localRotation = Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    /// <summary>Approximate world scale (exact when no ancestor is rotated against a non-uniform scale).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathf.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, in local space unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathf.Euler(eulerDegrees);
        // The order picks the axes: added after the current rotation, q turns about the world
        // axes; put before the local rotation, it turns about the object's own.
        if (worldSpace) rotation = Quaternion.Concatenate(rotation, q);
        else localRotation = Quaternion.Concatenate(q, _localRotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // The limit is on the squared length, so a target within about 1e-6 units gives no usable
        // direction and the rotation is kept.
        if (dir.LengthSquared() > 1e-12f) rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Starts at this transform itself, so it is also true when other is this one; SetParent needs
    /// that to refuse making a transform its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walked a name at a time over the path itself: bones and markers are looked up while playing.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = t._children;
            // Only direct children of the last match are compared, and the first with the name is
            // taken without going back. For "Arm/Hand", if the first "Arm" has no "Hand", the
            // result is null even when a second "Arm" has one.
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].gameObject.name)) { next = children[i]; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        // Clamped after the removal, when the list is one shorter. With three siblings,
        // int.MaxValue becomes index 2, which is the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        // Drawing order follows sibling order.
        StructureChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // A loop of parents would make the walks up and down the tree run without end, so the
        // request is refused and the old parent stays.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot make '{newParent.name}' the parent of its own ancestor '{name}'.");
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // Read before the links change, since the world values are computed through the current
        // parent.
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        gameObject.BeforeReparent();
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);

        if (worldPositionStays)
        {
            // Writes the fields directly, not through the setters, so the whole change is marked
            // once by the MarkDirty below.
            if (newParent is null) { _localPosition = worldPos; _localRotation = worldRot; _localScale = worldScale; }
            else
            {
                Matrix4x4.Invert(newParent.localToWorldMatrix, out var inv);
                _localPosition = Vector3.Transform(worldPos, inv);
                _localRotation = Quaternion.Normalize(Quaternion.Concatenate(worldRot, Quaternion.Inverse(newParent.rotation)));
                var ps = newParent.lossyScale;
                // A world scale of 4 under a parent scale of 2 gives a local scale of 2. This
                // works per axis on lossyScale, so it shares that value's approximation.
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        gameObject.AfterReparent();
    }

    /// <summary>
    /// A parent flattened to zero on an axis yields 0 there, which keeps infinity and NaN out of
    /// the local scale.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void MarkDirty()
    {
        // Everything below is already dirty, so the walk down is skipped and only this transform's
        // Version counts the further write.
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left here, so the leftmost matrix acts first: scale, then
        // rotate, then move. The parent's matrix therefore follows the local one below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's properties refreshes it first, so the rebuild runs from the
            // topmost dirty ancestor down to here.
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.rotation));
        }
        _dirty = false;
    }

    /// <summary>
    /// Copies local values only, so the two world placements differ if the parents do. It marks
    /// dirty even when nothing changed.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
