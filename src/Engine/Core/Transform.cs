/*
 * Keeps a local pose per node and works out the world pose only when it is read. Setters write
 * local values and call MarkDirty, which flags the node and its descendants; world getters call
 * UpdateWorld, which refreshes dirty ancestors first and then caches the result. World setters
 * convert their value into the parent's frame and store it as local. Parent and children links
 * must change together, and SetParent also keeps scene membership and active state in step with
 * them. The raw link methods leave those two to their callers.
 */
using System.Numerics;

namespace Overtake.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world frame is
/// +x right, +y up, +z forward; rotations compose as parent * local.
/// </summary>
public class Transform
{
    /// <summary>
    /// Set by the SceneObject constructor; until then the SceneObject property throws.
    /// </summary>
    internal SceneObject? owner;
    internal Transform? parent;
    /// <summary>
    /// Capacity 0 means a leaf allocates no array before its first child.
    /// </summary>
    internal readonly List<Transform> children = new(0);
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    /// <summary>
    /// While this is true the four world fields below are stale. A dirty node has only dirty
    /// descendants, because refreshing a child refreshes its parents first.
    /// </summary>
    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform's world pose (or a parent's); renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("transform is not attached");

    public string Name => SceneObject.Name;

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public int SiblingIndex
    {
        // A root asks its scene for the index, and gets 0 without a scene.
        get => parent is null ? (owner?.Scene?.RootIndexOf(SceneObject) ?? 0) : parent.children.IndexOf(this);
        set
        {
            // Root order cannot be changed here; the call is ignored.
            if (parent is null) return;
            var list = parent.children;
            list.Remove(this);
            // Clamped after the removal: of three siblings two remain, so int.MaxValue becomes 2,
            // the end of the list.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            OnHierarchyOrderChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        // A path "a/b" walks down level by level.
        int slash = name.IndexOf('/');
        // For "a/b" the head is "a", and the rest, "b", is looked up in the matching child.
        var head = slash < 0 ? name : name[..slash];
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name != head) continue;
            // The first child that matches the head decides: if the rest is missing below it, a
            // later sibling of the same name is not tried.
            return slash < 0 ? children[i] : children[i].Find(name[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child's whole subtree is searched before the next sibling. Unlike in Find, a slash
        // is an ordinary character of the name.
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>
    /// Also true for the transform itself, which SetParent relies on to refuse a transform as its
    /// own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }

    /// <summary>
    /// Normalized on the way in, so that repeated products do not drift from unit length.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }

    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => QuaternionUtil.ToEuler(localRotation);
        set => LocalRotation = QuaternionUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent * local, so the local part is the parent's inverse times
            // the world rotation.
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => QuaternionUtil.ToEuler(Rotation);
        set => Rotation = QuaternionUtil.Euler(value);
    }

    /// <summary>The world scale, ignoring shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale { get { UpdateWorld(); return lossyScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { UpdateWorld(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = QuaternionUtil.LookRotation(value, Vector3.UnitY); }

    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, value); }

    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); set => Rotation = QuaternionUtil.FromToRotation(Vector3.UnitX, value); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes both fields and marks once, so Version rises by one; SetPositionAndRotation goes
    /// through two setters and raises it twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Moves by <paramref name="delta"/> in world space, or in local axes when <paramref name="local"/>.</summary>
    public void Translate(Vector3 delta, bool local = false) => Position += local ? Vector3.Transform(delta, Rotation) : delta;

    /// <summary>Rotates by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = QuaternionUtil.Euler(eulerDegrees);
        // Multiplying on the left turns about the world axes, on the right about the transform's
        // own.
        if (world) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = QuaternionUtil.AngleAxis(degrees, axis);
        // Turns the offset from the point, then adds the point back. From (2,0,0), 180 degrees
        // about y around (1,0,0) turns the offset (1,0,0) into (-1,0,0) and ends at the origin.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up) => Rotation = QuaternionUtil.LookRotation(worldPoint - Position, up);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// Undoes translation, rotation and scale in that order, the reverse of UpdateWorld. With the
    /// transform at (10,0,0), unrotated and scaled by 2, world (14,0,0) gives 4 and then local
    /// (2,0,0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var p = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDiv(p.X, lossyScale.X), SafeDiv(p.Y, lossyScale.Y), SafeDiv(p.Z, lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// Undoes rotation and scale but not translation; InverseTransformDirection leaves the scale
    /// in.
    /// </summary>
    public Vector3 InverseTransformVector(Vector3 world)
    {
        var v = InverseTransformDirection(world);
        var s = LossyScale;
        return new Vector3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
    }

    /// <summary>Re-parents the transform; with <paramref name="keepWorldPose"/> the world pose stays, else the local values do.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        // A link to a descendant would form a loop, and the walks up the parent chain would not
        // end.
        if (newParent is not null && newParent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a transform to its own child");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Must be read before the links change, because the getters work through the current
        // parent.
        if (keepWorldPose) { wp = Position; wr = Rotation; ws = LossyScale; }
        var so = SceneObject;
        // A root is listed by its scene and a child by its parent, so the old entry is removed
        // from whichever holds it.
        if (parent is null) so.Scene?.RemoveRoot(so);
        else parent.children.Remove(this);
        parent = newParent;
        if (newParent is null)
        {
            // An object without a scene joins the active one when it becomes a root.
            var target = so.Scene ?? GameHost.Current?.Scenes.ActiveScene;
            so.SetSceneRecursive(target);
            target?.AddRoot(so);
        }
        else
        {
            newParent.children.Add(this);
            so.SetSceneRecursive(newParent.SceneObject.Scene);
        }
        if (keepWorldPose)
        {
            // The fields are written directly, so the single MarkDirty below covers all three.
            localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRotation = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Scale is divided per axis: a world scale of 2 under a parent scaled by 4 becomes a
            // local 0.5. An axis where the parent's scale is 0 gets 0.
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        MarkDirty();
        OnHierarchyOrderChanged();
        bool parentActive = newParent is null || newParent.SceneObject.activeInHierarchy;
        // Comes last because it can run behaviour hooks, which then see the finished links, scene
        // and pose.
        ObjectRegistry.SetHierarchyActive(so, parentActive && so.ActiveSelf);
    }

    /// <summary>
    /// Only links and marks dirty. The SceneObject constructor uses it and sets scene and active
    /// state itself; a new object has no descendants, so no loop check is needed.
    /// </summary>
    internal void SetParentRaw(Transform p)
    {
        parent = p;
        p.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// Cuts the link without hooks or scene changes; used when an object is destroyed, after its
    /// hooks have run.
    /// </summary>
    internal void DetachFromParentRaw()
    {
        if (parent is not null) parent.children.Remove(this);
        parent = null;
    }

    /// <summary>Hook for specialised transforms (the UI reorders its draw list).</summary>
    protected virtual void OnHierarchyOrderChanged() { }

    /// <summary>Hook for specialised transforms, called when the world pose changes.</summary>
    protected virtual void OnWorldChanged() { }

    /// <summary>
    /// Flags the subtree and raises Version. A node already dirty has a dirty subtree, so the walk
    /// stops there: several writes between two reads cost one walk, and OnWorldChanged is called
    /// only for the first.
    /// </summary>
    void MarkDirty()
    {
        if (worldDirty) { Version++; return; }
        worldDirty = true;
        Version++;
        OnWorldChanged();
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Recursion climbs until it meets a clean ancestor or the root.
            parent.UpdateWorld();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            // The offset is stretched by the parent's scale before it is turned, so the scale acts
            // along the parent's own axes.
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.lossyScale, parent.worldRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        // System.Numerics uses row vectors, so the leftmost factor applies first: scale, then
        // rotation, then translation.
        localToWorld = Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        worldDirty = false;
    }

    /// <summary>
    /// Gives 0 for a zero divisor, so a flattened axis does not put infinity or NaN into the local
    /// values.
    /// </summary>
    static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
