/*
 * Holds the parent and child links of the scene hierarchy and turns local poses into world poses
 * on demand. The local position, rotation and scale are what is stored: world setters convert into
 * the parent's space and write those. A write marks the transform and its whole subtree dirty
 * through Invalidate, and the next world read runs UpdateWorld, which refreshes dirty ancestors
 * first and caches the result. SetParent rewires the links and then tells the owning SceneObject,
 * which updates its scene, its root listing and its active state.
 */
using System.Numerics;

namespace Vantor.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose cached and
/// invalidated down the hierarchy when any ancestor moves.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Kept in sibling order, which GetChild, Find and FindDeep follow. A change here must go with
    /// a matching change of the child's Parent.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    /// <summary>
    /// True while the three world fields are stale. A clean transform has clean ancestors, since
    /// UpdateWorld refreshes the parent first and Invalidate marks the descendants.
    /// </summary>
    private bool worldDirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Grows whenever this transform's world pose may have changed (own or ancestor move); physics watches it.</summary>
    public int PoseVersion { get; private set; }

    public Transform Root => Parent?.Root ?? this;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length so that repeated products do not drift away from a pure
            // rotation.
            localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Invalidate();
        }
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        // World rotation is parent times local, so the parent's inverse goes on the left to leave
        // the local part.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * Quaternion.Normalize(value);
    }

    /// <summary>World scale as the product of the scales up the hierarchy (no skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return worldScale;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each 0..360; the Y component is the yaw.</summary>
    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            // The fields are written directly so that the subtree is invalidated once for both
            // values, not once per property.
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = Parent.InverseTransformPoint(position);
            localRotation = Quaternion.Inverse(Parent.Rotation) * Quaternion.Normalize(rotation);
        }
        Invalidate();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    /// <summary>Rotates about an axis by degrees, in the object's own axes (default) or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Mathx.AngleAxis(degrees, axis);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's. Under a parent, the turned world rotation is brought back into the parent's
        // space by its inverse.
        LocalRotation = relativeTo == Space.Self
            ? localRotation * delta
            : Parent is null ? delta * localRotation : Quaternion.Inverse(Parent.Rotation) * delta * Rotation;
    }

    /// <summary>Rotates by Euler angles in degrees (Z, then X, then Y).</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = Mathx.Euler(eulerDegrees);
        LocalRotation = relativeTo == Space.Self
            ? localRotation * delta
            : Parent is null ? delta * localRotation : Quaternion.Inverse(Parent.Rotation) * delta * Rotation;
    }

    /// <summary>
    /// A Self offset is rotated but not scaled, so its length is in world units: (0, 0, 1) asks for
    /// a move of 1 along Forward even at scale 5.
    /// </summary>
    public void Translate(Vector3 offset, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 direction = worldTarget - Position;
        // A target within about 1e-6 units (the square root of 1e-12) gives no usable direction,
        // so the rotation stays as it is.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Mathx.LookRotation(direction, worldUp);
        }
    }

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        UpdateWorld();
        return worldPosition + Vector3.Transform(localPoint * worldScale, worldRotation);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order: translation, rotation, then scale. At position (10,
    /// 0, 0) with scale 2 and no rotation, world (14, 0, 0) gives (2, 0, 0). An axis of zero scale
    /// yields 0 instead of a division by zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        UpdateWorld();
        Vector3 local = Vector3.Transform(worldPoint - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(
            worldScale.X == 0f ? 0f : local.X / worldScale.X,
            worldScale.Y == 0f ? 0f : local.Y / worldScale.Y,
            worldScale.Z == 0f ? 0f : local.Z / worldScale.Z);
    }

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Local-to-world matrix (System.Numerics row-vector layout).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            // Row vectors meet the leftmost matrix first, so this scales, rotates and then
            // translates, as TransformPoint does.
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) *
                   Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the
    /// local pose is kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // hierarchy intact. Passing the transform itself is caught on the first step.
        for (Transform? t = parent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
            }
        }
        // Read while the old parent is still linked, because these getters compute through Parent.
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // Runs after the links are switched, since it reads Parent to pick the scene and to decide
        // whether the object is listed as a root.
        SceneObject.OnParentChanged();
        if (worldPositionStays)
        {
            worldDirty = true;
            SetPositionAndRotation(position, rotation);
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 4 under a parent of scale 2 becomes
            // local 2. On an axis where the parent's scale is zero, the old world scale is stored
            // undivided.
            localScale = new Vector3(
                parentScale.X == 0f ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0f ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0f ? scale.Z : scale.Z / parentScale.Z);
        }
        // Needed on both paths: the scale above went straight to its field, and a kept local pose
        // means a new world pose under another parent.
        Invalidate();
        // Takes the activity from before the move, so the engine is notified only if the new
        // parent changed it.
        SceneObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    /// <summary>Direct child by name, or a path of names separated by "/"; inactive children included.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current!.children)
            {
                if (child.SceneObject.Name == part)
                {
                    // The first match at each level is final. With two children named "a" where
                    // only the second holds "b", the path "a/b" gives null.
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants by exact name; inactive ones included.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child wins over a direct second child.
            Transform? found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; ancestors at any depth
        // match too.
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A root has no parent list, so its place among the scene's roots is used, or 0 when it has no
    /// scene.
    /// </summary>
    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetAsLastSibling()
    {
        // Roots are left where they are. Order does not affect poses, so nothing is invalidated.
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent.children.Add(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent.children.Insert(0, this);
        }
    }

    /// <summary>Removes this transform from its parent without any activity bookkeeping (destruction).</summary>
    internal void Detach()
    {
        // The scene's root list and the cached world pose are not touched here.
        Parent?.children.Remove(this);
        Parent = null;
    }

    private void Invalidate()
    {
        worldDirty = true;
        // Does not stop at an already dirty transform, so the version grows with each change even
        // if nobody read the pose in between.
        PoseVersion++;
        foreach (Transform child in children)
        {
            child.Invalidate();
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }
        if (Parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            Parent.UpdateWorld();
            worldRotation = Quaternion.Normalize(Parent.worldRotation * localRotation);
            worldScale = Parent.worldScale * localScale;
            // The local offset is scaled and rotated by the parent before its position is added:
            // local (1, 0, 0) under an unrotated parent at (10, 0, 0) with scale 2 lands at (12,
            // 0, 0).
            worldPosition = Parent.worldPosition + Vector3.Transform(localPosition * Parent.worldScale, Parent.worldRotation);
        }
        worldDirty = false;
    }
}
