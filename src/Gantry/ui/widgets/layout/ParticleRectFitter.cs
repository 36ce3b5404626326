using System.Numerics;
using Gantry.Engine.Effects;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Scales the start sizes of the particle systems below it with their rects: x with the rect's
/// width and y with its height against the recorded ones; z stays. A system without separate axes
/// has one size, which follows the width.
/// </summary>
[StoredType("ParticleRectFitter")]
public sealed class ParticleRectFitter : Behaviour
{
    [Stored]
    public List<ParticleSizeData> records { get; set; } = [];

    /// <summary>Records every active system on or below the object that has a rect, with its start sizes and rect size now.</summary>
    public void RecordSize()
    {
        records.Clear();
        foreach (var system in SceneObject.GetComponentsInChildren<ParticleSystem>())
        {
            if (!system.IsActiveAndEnabled || system.SceneObject.RectTransform is not { } rect) continue;
            records.Add(new ParticleSizeData { particleSystem = system, originalParticleSize = StartSizes(system), originalRectTransformSize = rect.Rect.Size });
        }
    }

    public void Adapt()
    {
        if (records is null) return;
        foreach (var record in records)
        {
            if (record.particleSystem is { IsDestroyed: false } system && system.SceneObject.RectTransform is { } rect) Fit(record, system, rect.Rect.Size);
        }
    }

    public void OnBeforePrefabSaving()
    {
    }

    protected override void OnRectSizeChanged() => Adapt();

    // A size recorded as zero cannot be scaled from, so that axis keeps its recorded start size.
    private static void Fit(ParticleSizeData record, ParticleSystem system, Vector2 size)
    {
        var recorded = record.originalRectTransformSize;
        var x = record.originalParticleSize.X * (recorded.X == 0 ? 1 : size.X / recorded.X);
        if (!system.StartSize3D)
        {
            system.StartSize = x;
            return;
        }
        system.StartSizeX = x;
        system.StartSizeY = record.originalParticleSize.Y * (recorded.Y == 0 ? 1 : size.Y / recorded.Y);
    }

    private static Vector3 StartSizes(ParticleSystem system) =>
        system.StartSize3D ? new Vector3(system.StartSizeX, system.StartSizeY, system.StartSizeZ) : new Vector3(system.StartSize);
}
