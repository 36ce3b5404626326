using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place in the
/// hierarchy. World values are derived through the parents on every read.
/// </summary>
public class Transform : Component, IListSlot
{
    private readonly SlotList<Transform> children = new();
    private Transform? parent;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value);
    }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Place in the parent's child list while this has a parent.</summary>
    int IListSlot.ListSlot { get; set; } = -1;

    /// <summary>The top of this hierarchy (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>Place among the siblings (or among the scene's roots, for a root).</summary>
    public int SiblingIndex
    {
        get => parent is null ? SceneObject.Scene.IndexOfRoot(SceneObject) : parent.children.IndexOf(this);
        set
        {
            if (parent is null)
            {
                SceneObject.Scene.MoveRoot(SceneObject, value);
                return;
            }
            var index = Math.Clamp(value, 0, parent.children.Count - 1);
            parent.children.Remove(this);
            parent.children.Insert(index, this);
            parent.NotifyChildrenChanged();
        }
    }

    public virtual Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y), each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => parent is null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, the product of the local scales up the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Right
    {
        get => Vector3.Transform(Directions.Right, Rotation);
        set => Rotation = Rotations.FromToRotation(Directions.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Directions.Up, Rotation);
        set => Rotation = Rotations.FromToRotation(Directions.Up, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Directions.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    /// <summary>Maps local points to the parent's space (row vectors: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Maps a vector into world space with rotation and scale, but not position.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler degrees about this transform's own axes, or about the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self) => ApplyRotation(Rotations.Euler(eulerDegrees), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) => ApplyRotation(Rotations.AngleAxis(degrees, axis), relativeTo);

    /// <summary>Turns position and rotation about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Points forward at a world point, with up as close to <paramref name="worldUp"/> (default +Y) as it can be.</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(direction, worldUp ?? Directions.Up);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {children.Count} children");
        return children[index];
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == ancestor) return true;
        }
        return false;
    }

    /// <summary>Follows a relative path of child names "a/b/c" below this transform, ".." stepping up to a parent; inactive children count.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = segment == ".." ? current.parent : current.FindChild(segment);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>The first descendant with this name, depth first, parents before children; this transform excluded.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var below = child.FindDescendant(name);
            if (below is not null) return below;
        }
        return null;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: the root of its scene) at the
    /// end of its children. With <paramref name="keepWorldPose"/> the world position, rotation and
    /// scale are kept; otherwise the local values are. Activation callbacks run inside this call.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            EngineLog.Error($"'{Name}' cannot be put under '{newParent.Name}', which lies below it.", this);
            return;
        }
        if (newParent is not null && (newParent.IsDestroyed || newParent.SceneObject.IsTearingDown))
        {
            EngineLog.Error($"'{Name}' cannot be put under a destroyed object.", this);
            return;
        }
        if (IsDestroyed)
        {
            EngineLog.Error($"'{Name}' is destroyed and cannot move.", this);
            return;
        }
        var sceneObject = SceneObject;
        var wasActive = sceneObject.ActiveInHierarchy;
        var (position, rotation, scale) = (Position, Rotation, LossyScale);
        var oldParent = parent;
        var scene = sceneObject.Scene;
        Unlink(scene);
        parent = newParent;
        if (newParent is null)
        {
            scene.AddRoot(sceneObject);
            sceneObject.RootScene = scene;
        }
        else
        {
            newParent.children.Add(this);
            sceneObject.RootScene = null;
        }
        if (keepWorldPose) RestoreWorldPose(position, rotation, scale);
        OnParentMoved();
        NotifyParentChanged();
        oldParent?.NotifyChildrenChanged();
        newParent?.NotifyChildrenChanged();
        if (wasActive != sceneObject.ActiveInHierarchy) sceneObject.SyncSubtree();
    }

    /// <summary>Links a transform being made straight under a parent; its object has no callbacks yet to tell.</summary>
    internal void AttachUnder(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
    }

    internal PooledSnapshot<Transform> ChildrenSnapshot() => new(children.AsSpan());

    /// <summary>Cuts this transform out of the hierarchy as its object is destroyed.</summary>
    internal void DetachForDestroy()
    {
        var oldParent = parent;
        var scene = SceneObject.Scene;
        Unlink(scene);
        parent = null;
        // A stale reference still knows which scene the object was in.
        SceneObject.RootScene = scene;
        oldParent?.NotifyChildrenChanged();
    }

    /// <summary>Takes the place of another transform of the same object: its hierarchy links and local pose.</summary>
    internal virtual void TakeOver(Transform previous)
    {
        parent = previous.parent;
        parent?.children.Replace(previous, this);
        using var moved = previous.ChildrenSnapshot();
        previous.children.Clear();
        foreach (var child in moved)
        {
            child.parent = this;
            children.Add(child);
        }
        localRotation = previous.localRotation;
        localScale = previous.localScale;
        LocalPosition = previous.LocalPosition;
    }

    /// <summary>Called after the parent changed; a rect transform uses it to keep its local values meaningful.</summary>
    private protected virtual void OnParentMoved() { }

    private void Unlink(GameScene scene)
    {
        if (parent is null) scene.RemoveRoot(SceneObject);
        else parent.children.Remove(this);
    }

    private void RestoreWorldPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Rotation = rotation;
        var parentScale = parent?.LossyScale ?? Vector3.One;
        localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        Position = position;
    }

    private static float SafeDivide(float value, float by) => by == 0f ? 0f : value / by;

    private void ApplyRotation(Quaternion turn, Space relativeTo)
    {
        if (relativeTo == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>The first direct child of that name, inactive ones included; null when none.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
        }
        return null;
    }

    private void NotifyParentChanged()
    {
        NotifyBehaviours(static b => b.CallParentChanged());
        using var snapshot = ChildrenSnapshot();
        foreach (var child in snapshot) child.NotifyParentChanged();
    }

    internal void NotifyChildrenChanged() => NotifyBehaviours(static b => b.CallChildrenChanged());

    internal void NotifyChildActiveChanged() => NotifyBehaviours(static b => b.CallChildActiveChanged());

    private protected void NotifyBehaviours(Action<Behaviour> callback)
    {
        using var snapshot = SceneObject.ComponentsSnapshot();
        foreach (var component in snapshot)
        {
            if (component is Behaviour { IsOn: true, IsDestroyed: false } behaviour) behaviour.Invoke(callback);
        }
    }
}
