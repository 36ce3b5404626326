using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Effects;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads of
/// <see cref="Texture"/>, each of the particle's x and y size (after the system's scaling mode)
/// around its position and coloured by its colour now. <see cref="ParticleRenderMode.Billboard"/>
/// quads face each camera; <see cref="ParticleRenderMode.Stretch"/> quads lie along the
/// particle's motion, <see cref="LengthScale"/> times as long as wide plus
/// <see cref="VelocityScale"/> times its speed (a negative length scale turns the texture round).
/// The quads are rebuilt only when the particles or the view changed. With no material it draws
/// with the default UI material.
/// </summary>
[StoredType("ParticleSystemRenderer")]
public sealed class ParticleSystemRenderer : Renderer
{
    private static readonly Vector2[] corners = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];
    private static readonly Vector2[] cornerUv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

    private Mesh? quads;
    private (int Version, Matrix4x4 View, Matrix4x4 Placement, ParticleRenderMode Mode, float Length, float Velocity) builtFor;

    [Stored("texture")]
    public Texture? Texture { get; set; }

    [Stored("renderMode")]
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>How many times its width a stretched quad is long, before the speed's share.</summary>
    [Stored("lengthScale")]
    public float LengthScale { get; set; } = 2f;

    /// <summary>How much each unit of speed adds to a stretched quad's length.</summary>
    [Stored("velocityScale")]
    public float VelocityScale { get; set; }

    /// <summary>The bounds of the quads last built, in the object's space.</summary>
    public override Bounds LocalBounds => quads is { } built && System is { ParticleCount: > 0 } ? built.Bounds : default;

    private ParticleSystem? System => SceneObject.GetComponent<ParticleSystem>();

    /// <summary>The quads as a camera at the world origin looking along +z sees them.</summary>
    protected internal override Mesh? DrawnMesh => Build(Matrix4x4.Identity);

    protected internal override Mesh? MeshFor(Camera camera) => Build(camera.Transform.LocalToWorldMatrix);

    protected internal override MaterialPropertyBlock? DrawValues()
    {
        var values = new MaterialPropertyBlock();
        values.SetTexture("_MainTex", Texture is { } texture && IsAlive(texture) ? texture : Texture.White);
        return values;
    }

    protected override void Awake()
    {
        if (SharedMaterials.Count == 0) SharedMaterial = Material.DefaultUI;
    }

    /// <summary>The quads for a camera placed by <paramref name="view"/>, or null with no particle.</summary>
    private Mesh? Build(Matrix4x4 view)
    {
        if (System is not { ParticleCount: > 0 } system) return null;
        var key = (system.Version, view, Transform.LocalToWorldMatrix, RenderMode, LengthScale, VelocityScale);
        if (quads is null || builtFor != key)
        {
            quads = Quads(system, view);
            builtFor = key;
        }
        return quads;
    }

    // Built in world space, where facing the camera is plain, then taken into the object's space the draw places it from.
    private Mesh Quads(ParticleSystem system, Matrix4x4 view)
    {
        var particles = system.Particles;
        var toLocal = Transform.WorldToLocalMatrix;
        var eye = view.Translation;
        var cameraRight = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, view));
        var cameraUp = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, view));
        var scale = WorldScaleOf(system);
        var correction = system.ScaleCorrection();
        var toWorld = Transform.LocalToWorldMatrix;
        var vertices = new Vector3[particles.Count * 4];
        var uv = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        var triangles = new int[particles.Count * 6];
        for (var i = 0; i < particles.Count; i++)
        {
            var particle = particles[i];
            var size = system.SizeOf(particle) * scale;
            var center = Vector3.Transform(particle.Position * correction, toWorld);
            var (across, along) = (cameraRight * size.X, cameraUp * size.Y);
            if (RenderMode == ParticleRenderMode.Stretch)
                (across, along) = Stretched(Vector3.TransformNormal(particle.Velocity * correction, toWorld), center - eye, size.X, cameraRight, cameraUp);
            var color = system.ColorOf(particle);
            for (var corner = 0; corner < 4; corner++)
            {
                var world = center + across * corners[corner].X + along * corners[corner].Y;
                vertices[i * 4 + corner] = Vector3.Transform(world, toLocal);
                uv[i * 4 + corner] = cornerUv[corner];
                colors[i * 4 + corner] = color;
            }
            var first = i * 4;
            ReadOnlySpan<int> quad = [first, first + 1, first + 2, first + 2, first + 3, first];
            quad.CopyTo(triangles.AsSpan(i * 6));
        }
        return new Mesh(vertices, [triangles], uv: uv, name: "Particles", colors: colors);
    }

    /// <summary>The width and length vectors of a quad along <paramref name="velocity"/>, turned about it to face the camera.</summary>
    private (Vector3 Across, Vector3 Along) Stretched(Vector3 velocity, Vector3 fromEye, float width, Vector3 cameraRight, Vector3 cameraUp)
    {
        var speed = velocity.Length();
        // Still particles have no direction of their own; they stretch up the screen.
        var direction = speed > 1e-6f ? velocity / speed : cameraUp;
        var side = Vector3.Cross(direction, fromEye);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : cameraRight;
        var length = width * LengthScale + speed * VelocityScale * MathF.Sign(LengthScale == 0 ? 1 : LengthScale);
        return (side * width, direction * length);
    }

    /// <summary>The scale particle sizes take in the world: the world scale, the local scale, or none, by the scaling mode.</summary>
    private Vector3 WorldScaleOf(ParticleSystem system) => system.ScalingMode switch
    {
        ParticleScalingMode.Hierarchy => Transform.LossyScale,
        ParticleScalingMode.Local => Transform.LocalScale,
        _ => Vector3.One,
    };
}
