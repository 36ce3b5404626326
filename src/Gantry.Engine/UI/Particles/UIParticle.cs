using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Particles;

/// <summary>
/// Draws the particle systems on its object and below it inside its canvas, at its place in the
/// canvas order, through the canvas batches: each particle a quad in the canvas plane,
/// <see cref="Scale"/> canvas units per unit of the system, coloured by the particle and this
/// graphic's colour, textured by the first system's renderer texture. While enabled the systems'
/// own scene renderers stay off, so nothing draws twice; disabling gives them back. Pausing
/// freezes the playing systems; resuming plays on the ones it froze.
/// </summary>
[StoredType("UIParticle")]
public sealed class UIParticle : Graphic
{
    private static readonly Vector2[] corners = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];
    private static readonly Vector2[] cornerUv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

    private readonly List<ParticleSystem> frozen = [];

    [Stored("scale")]
    public float Scale { get; set; } = 1f;

    public bool IsPaused { get; private set; }

    public List<ParticleSystem> Systems => ParticleSystem.AtOrBelow(SceneObject);

    public override Texture MainTexture =>
        Systems.Select(system => system.SceneObject.GetComponent<ParticleSystemRenderer>()?.Texture).FirstOrDefault(texture => texture is not null && IsAlive(texture)) ?? Texture.White;

    public void Pause()
    {
        IsPaused = true;
        foreach (var system in Systems.Where(system => system.IsPlaying))
        {
            system.Pause(withChildren: false);
            frozen.Add(system);
        }
    }

    public void Resume()
    {
        IsPaused = false;
        foreach (var system in frozen.Where(system => IsAlive(system) && system.IsPaused)) system.Play(withChildren: false);
        frozen.Clear();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetSceneRenderers(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SetSceneRenderers(true);
    }

    protected override void LateUpdate() => SetVerticesDirty();

    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
        var toGraphic = Transform.WorldToLocalMatrix;
        foreach (var system in Systems)
        {
            if (!system.SceneObject.ActiveInHierarchy) continue;
            var toLocal = Matrix4x4.CreateScale(system.ScaleCorrection() * Scale) * system.Transform.LocalToWorldMatrix * toGraphic;
            foreach (var particle in system.Particles)
            {
                var center = Vector3.Transform(particle.Position, toLocal);
                var size = system.SizeOf(particle) * Scale;
                var color = system.ColorOf(particle) * Color;
                var first = mesh.VertexCount;
                for (var corner = 0; corner < 4; corner++)
                    mesh.AddVertex(new Vector2(center.X, center.Y) + corners[corner] * new Vector2(size.X, size.Y), cornerUv[corner], color);
                mesh.AddTriangle(first, first + 1, first + 2);
                mesh.AddTriangle(first + 2, first + 3, first);
            }
        }
    }

    private void SetSceneRenderers(bool enabled)
    {
        foreach (var system in Systems)
        {
            if (system.SceneObject.GetComponent<ParticleSystemRenderer>() is { } drawn) drawn.Enabled = enabled;
        }
    }
}
