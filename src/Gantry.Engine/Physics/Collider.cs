using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Physics;

/// <summary>
/// A shape that scene raycasts (<see cref="SceneQueries"/>) hit while it is enabled on an active
/// object, placed by its object's transform.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Whether the ray (unit direction, world space) meets this shape before <paramref name="within"/>, and the nearest place it does.</summary>
    internal abstract bool Intersect(Vector3 origin, Vector3 direction, float within, out RaycastHit hit);

    protected override void OnEnable() => Colliders.For(SceneObject.World.Loop).Add(this);

    protected override void OnDisable() => Colliders.For(SceneObject.World.Loop).Remove(this);

    /// <summary>A finite vector with no negative part, or an <see cref="ArgumentException"/> naming what it sizes.</summary>
    protected static Vector3 CheckedSize(Vector3 size, string what)
    {
        if (!float.IsFinite(size.X + size.Y + size.Z) || size.X < 0 || size.Y < 0 || size.Z < 0)
            throw new ArgumentException($"A {what} is finite and not negative, not {size}", nameof(size));
        return size;
    }
}
