/*
 * Keeps an object's local pose and its links to parent and children, and derives the world pose
 * from them on demand. The local values are what is stored: setters for world position and
 * rotation convert through the parent and end in the local setters. A change marks the transform
 * and its descendants dirty, and the next world read goes through UpdateWorld, which brings the
 * parent up to date before combining with it. Reparenting edits the links, restores the world pose
 * if asked, and then notifies the hooks.
 */
using System.Numerics;

namespace Zentopo.Engine;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy.
/// Left-handed: x right, y up, z forward. Euler angles are degrees applied z, then x, then y.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>
    /// True while the two cached world values below are stale. MarkDirty sets it and UpdateWorld
    /// clears it.
    /// </summary>
    bool _worldDirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Set whenever the transform or a parent moves; game code may clear it.</summary>
    public bool hasChanged { get; set; } = true;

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

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Transform '{name}' has {_children.Count} children; no child {index}.");
        return _children[index];
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            // A NaN or infinite value is dropped and the old position stays; stored, it would
            // spread into the world matrices of the descendants.
            if (!value.IsFinite()) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // One NaN or infinite component makes the sum non-finite, so a single test covers all
            // four.
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W)) return;
            float len = value.Length();
            // Stored at unit length: (0, 0, 0, 2) becomes (0, 0, 0, 1). A length near zero, as in
            // default(Quaternion), has no direction to keep and becomes identity.
            _localRotation = len > 1e-8f ? Quaternion.Multiply(value, 1f / len) : Quaternion.Identity;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!value.IsFinite()) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on some axis, yields identity, so
    /// points then pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (!value.IsFinite()) return;
            localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            // Solves parent * local = value for the local rotation, the reverse of the product in
            // UpdateWorld.
            localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent with non-uniform scale adds.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Replaces the whole rotation from the direction alone, whereas the up and right setters
        // turn on from the current rotation.
        set => rotation = Quat.LookRotation(value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(up, value) * rotation;
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(right, value) * rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPosition = pos;
        localRotation = rot;
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self moves along the object's own axes but ignores scale, so a translation of length 1
        // covers one world unit even on an object scaled by 2.
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // In a quaternion product the right-hand turn applies first: putting q on the right turns
        // about the object's own axes, on the left about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quat.AngleAxis(angle, axis);
        else rotation = Quat.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // Swings the offset from the pivot; the next step turns the object by the same angle, so
        // it keeps the same side towards the point.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so length is kept. TransformVector also applies scale, and
    /// TransformPoint applies scale and position: with scale 2, a unit direction stays 1 long but a
    /// unit vector becomes 2.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // Without this check the parent chain could form a loop, and the walks in root and
        // IsChildOf would not end.
        if (newParent is not null && (ReferenceEquals(newParent, this) || newParent.IsChildOf(this)))
        {
            engine.Log.LogError($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
            return;
        }

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        // The world pose must be read before the links change, because these getters go through
        // the current parent.
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        if (_parent is not null) _parent._children.Remove(this);
        else gameObject.DetachFromSceneRoots();

        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            gameObject.SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            // With no parent, the object is listed among its scene's roots instead; it stays in
            // its own scene and falls back to the active one when it has none.
            gameObject.AttachToSceneRoots(gameObject.scene ?? engine.SceneManager.GetActiveSceneOrDefault());
        }

        // Needed even when the local values stay the same, since the new parent gives them a
        // different world pose.
        MarkDirty();
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent is null ? Vector3.One : newParent.lossyScale;
            // Divides out the new parent's scale: a world scale of 2 under a parent of scale 4
            // becomes a local 0.5.
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }

        // The hooks run last, so they see the final links and pose.
        OnParentChanged(worldPositionStays);
        gameObject.OnHierarchyChanged();
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, which keeps infinities and NaN out of
    /// the local scale.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return gameObject.scene?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent._children;
            list.Remove(this);
            // The clamp uses the count after removal, so int.MaxValue lands at the end: of three
            // siblings two remain, and index 2 appends.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject.scene is { } s)
        {
            s.roots.Remove(gameObject);
            s.roots.Insert(Math.Clamp(index, 0, s.roots.Count), gameObject);
        }
        hasChanged = true;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        // Each part is matched against direct children, and the first match wins with no
        // backtracking. "Hand" alone does not find a Hand under Arm; "Arm/Hand" does.
        foreach (var part in path.Split('/'))
        {
            if (t is null) return null;
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.name == part)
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
    /// Each SetParent call takes the child out of the list, which ends the loop; working from the
    /// end avoids shifting the rest.
    /// </summary>
    public void DetachChildren()
    {
        while (_children.Count > 0) _children[^1].SetParent(null, true);
    }

    /// <summary>
    /// This is the live list, so reparenting one of these children inside a foreach makes the
    /// enumeration throw; copy it first.
    /// </summary>
    public IEnumerable<Transform> Children() => _children;

    void MarkDirty()
    {
        hasChanged = true;
        if (IsAttached) engine.TransformChanges++; // lets the physics skip its sync when nothing moved
        // Stops here on the assumption that the descendants of a dirty transform are dirty too, so
        // repeated moves between reads do not walk the subtree again.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    internal void ForceDirty()
    {
        // Clearing the flag gets past the early return in MarkDirty, so the children are visited
        // even if this transform was already dirty.
        _worldDirty = false;
        MarkDirty();
    }

    void UpdateWorld()
    {
        if (!_worldDirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation,
        // and the parent's matrix comes last. A child at x = 3 under a parent at x = 10 with scale
        // 2 lands at 16.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            // Quaternions combine in the opposite order to the matrices. Normalizing stops
            // rounding errors from building up down a deep hierarchy.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }

    /// <summary>Called after the parent changed, before lifecycle updates (layout transforms re-anchor here).</summary>
    protected virtual void OnParentChanged(bool worldPositionStays)
    {
    }

    /// <summary>Copies the local pose (and, in subclasses, layout values) from another transform.</summary>
    protected internal virtual void CopyTransformValues(Transform source)
    {
        // Writes the fields directly, so one MarkDirty covers all three; the source's values
        // already went through its setters' checks.
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    internal void AdoptHierarchyFrom(Transform old)
    {
        _parent = old._parent;
        if (_parent is not null)
        {
            int i = _parent._children.IndexOf(old);
            // Takes over the old transform's slot, so sibling order is unchanged. The links are
            // rewritten directly, without SetParent, so no parent-change hooks run and the local
            // poses of the children stay as they are.
            _parent._children[i] = this;
        }
        _children.AddRange(old._children);
        foreach (var c in _children) c._parent = this;
        old._children.Clear();
        old._parent = null;
        CopyTransformValues(old);
    }

    internal void RemoveFromParentForDestroy()
    {
        // Unlinks without restoring the pose, joining the scene roots or calling hooks. With no
        // parent it does nothing, so a second call is harmless.
        _parent?._children.Remove(this);
        _parent = null;
    }
}
