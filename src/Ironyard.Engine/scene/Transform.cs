/*
 * Places objects in a tree and turns each one's local pose into world values. The local setters
 * mark the transform and its descendants dirty, and the next read of LocalToWorld rebuilds the
 * matrix, asking the parent for its own first. Position is read from that matrix, while Rotation
 * and LossyScale walk the parent chain on each read. The world setters convert into the parent's
 * space and go through the local ones. SetParent and SetSiblingIndex report to the runtime when
 * there is one; SetParentDetached and DetachFromParentSilently change the links without telling
 * it.
 */
using System.Numerics;

namespace Ironyard.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent, and the ordered list of children. World values
/// are computed on demand and cached until this transform or an ancestor changes.
/// </summary>
public class Transform
{
    /// <summary>
    /// Mirrors the children's parent fields: code that changes one side of a link must change the
    /// other. The order is the sibling order, which SubtreeOrder follows when it collects
    /// components.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    public GameObject GameObject { get; private set; } = null!;

    internal void Attach(GameObject go) => GameObject = go;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// A live view of the list, so reparenting a child inside a foreach over it makes the loop
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int SiblingIndex
    {
        // A child's index comes from its parent's list, a root's from the runtime; a root without
        // a runtime reads 0.
        get => parent?.children.IndexOf(this) ?? GameObject.Runtime?.RootIndex(GameObject) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            GameObject.Runtime?.SetRootIndex(GameObject, index);
            return;
        }
        // Removing first shortens the list, so the index means the final place: in A, B, C, moving
        // A to 2 leaves B, C, and the insert at 2 gives B, C, A.
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        GameObject.Runtime?.TreeChanged(GameObject);
    }

    /// <summary>
    /// For a child the clamp turns this into the end of the list; for a root the value goes to
    /// SetRootIndex as it is.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // ---- Local values ---------------------------------------------------------------------------------

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length, so rounding from many small turns does not build up.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles();
        set => LocalRotation = VectorMath.Euler(value);
    }

    // ---- World values ---------------------------------------------------------------------------------

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                // Vectors multiply from the left here, so scale applies first, then rotation, then
                // translation. The offset is read through the virtual LocalPosition, so a subclass
                // that overrides it decides where the transform sits.
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(LocalPosition);
                localToWorld = parent == null ? local : local * parent.LocalToWorld;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix with no inverse, such as one with a zero scale on an
    /// axis, gives the identity, and InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Built from the rotations alone and not from the matrix, so scale cannot distort it.
        get => parent == null ? localRotation : Compose(parent.Rotation, localRotation);
        set => LocalRotation = parent == null ? value : Relative(parent.Rotation, value);
    }

    /// <summary>Rotation that applies <paramref name="local"/> first and then <paramref name="parentRot"/>.</summary>
    private static Quaternion Compose(Quaternion parentRot, Quaternion local) => Quaternion.Normalize(Quaternion.Concatenate(local, parentRot));

    /// <summary>
    /// Undoes Compose: the world rotation followed by the parent's inverse leaves the local part,
    /// so composing the result with the same parent gives the world rotation back.
    /// </summary>
    private static Quaternion Relative(Quaternion parentRot, Quaternion world) => Quaternion.Normalize(Quaternion.Concatenate(world, Quaternion.Inverse(parentRot)));

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles();
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so below a turned parent with uneven scale it
    /// can differ from the scale held in LocalToWorld.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(VectorMath.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(VectorMath.Right, Rotation);
    public Vector3 Up => Vector3.Transform(VectorMath.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so its length is in world units even
    /// under a scaled parent.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = VectorMath.Euler(eulerDegrees);
        // The order picks the axes: applying q after the current rotation turns about the world
        // axes, applying it before turns about the transform's own.
        if (worldSpace) Rotation = Compose(q, Rotation);
        else LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(q, localRotation));
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, VectorMath.Up);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() > 1e-12f) Rotation = VectorMath.LookRotation(dir, up);
    }

    // ---- Hierarchy --------------------------------------------------------------------------------------

    /// <summary>Moves this transform under <paramref name="newParent"/> (null = a root). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they are.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        // Walking up from the new parent finds this transform itself or any descendant of it. A
        // cycle would make the loops and recursion over parent and children run without end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");

        // World values and the old root are read before the links change, because their getters
        // follow parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        var oldRuntime = GameObject.Runtime;
        var oldRoot = Root.GameObject;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        OnParentChanged();

        if (keepWorldPose)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the product: a world scale of 3 under a
            // parent scale of 2 becomes 1.5. On an axis where the parent is 0 the world scale is
            // stored undivided, which avoids infinity or NaN.
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            Rotation = worldRot;
            Position = worldPos;
        }
        MarkDirty();

        // An object already in a runtime is only moved; one that was outside is added when its new
        // parent is in one. This comes last, so the runtime sees the final links and pose.
        var newRuntime = newParent?.GameObject.Runtime;
        if (oldRuntime != null)
            oldRuntime.OnReparented(GameObject, newParent, oldRoot);
        else if (newRuntime != null)
            newRuntime.Add(GameObject, newParent);
    }

    /// <summary>Links a detached object under a parent without bringing it to life yet.</summary>
    internal void SetParentDetached(Transform newParent)
    {
        // The local values stay, so the world pose changes with the parent. There is no ancestor
        // check here: the caller must not pass this transform or a descendant.
        parent?.children.Remove(this);
        parent = newParent;
        newParent.children.Add(this);
        OnParentChanged();
        MarkDirty();
    }

    /// <summary>
    /// Keeps the local values, which then count as world values, and does not call OnParentChanged.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        parent = null;
        MarkDirty();
    }

    /// <summary>
    /// Called once the links are changed but, in SetParent, before the kept world pose is converted
    /// to local values.
    /// </summary>
    protected virtual void OnParentChanged() { }

    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a direct second child of that name. This transform itself is not
        // tested.
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Also true for the transform itself, since the walk starts there.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    protected internal void MarkDirty()
    {
        // A dirty transform's descendants are dirty too: a child is only computed after its parent.
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>
    /// Setting this does not mark anything dirty, so a cached LocalToWorld stays as it was until
    /// MarkDirty is called.
    /// </summary>
    internal Vector3 RawLocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }
}
