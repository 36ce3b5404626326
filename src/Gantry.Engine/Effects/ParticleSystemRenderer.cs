using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Effects;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads of
/// <see cref="Texture"/> in the object's x-y plane, facing a camera that looks along +z, each the
/// particle's x and y size around its position, tinted by the system's start colour. The quad mesh
/// is rebuilt only when the particles changed. With no material it draws with the default UI material.
/// </summary>
[StoredType("ParticleSystemRenderer")]
public sealed class ParticleSystemRenderer : Renderer
{
    private static readonly Vector2[] corners = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];
    private static readonly Vector2[] cornerUv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

    private Mesh? quads;
    private int builtVersion = -1;

    [Stored("texture")]
    public Texture? Texture { get; set; }

    public override Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    protected internal override Mesh? DrawnMesh
    {
        get
        {
            if (SceneObject.GetComponent<ParticleSystem>() is not { ParticleCount: > 0 } system) return null;
            if (quads is null || builtVersion != system.Version)
            {
                quads = Quads(system.Particles);
                builtVersion = system.Version;
            }
            return quads;
        }
    }

    protected internal override MaterialPropertyBlock? DrawValues()
    {
        var values = new MaterialPropertyBlock();
        values.SetTexture("_MainTex", Texture is { } texture && IsAlive(texture) ? texture : Texture.White);
        values.SetColor("_Color", SceneObject.GetComponent<ParticleSystem>()?.StartColor ?? Color.White);
        return values;
    }

    protected override void Awake()
    {
        if (SharedMaterials.Count == 0) SharedMaterial = Material.DefaultUI;
    }

    private static Mesh Quads(IReadOnlyList<Particle> particles)
    {
        var vertices = new Vector3[particles.Count * 4];
        var uv = new Vector2[vertices.Length];
        var triangles = new int[particles.Count * 6];
        for (var i = 0; i < particles.Count; i++)
        {
            var particle = particles[i];
            for (var corner = 0; corner < 4; corner++)
            {
                var offset = corners[corner] * new Vector2(particle.Size.X, particle.Size.Y);
                vertices[i * 4 + corner] = particle.Position + new Vector3(offset, 0);
                uv[i * 4 + corner] = cornerUv[corner];
            }
            var first = i * 4;
            ReadOnlySpan<int> quad = [first, first + 1, first + 2, first + 2, first + 3, first];
            quad.CopyTo(triangles.AsSpan(i * 6));
        }
        return new Mesh(vertices, [triangles], uv: uv, name: "Particles");
    }
}
