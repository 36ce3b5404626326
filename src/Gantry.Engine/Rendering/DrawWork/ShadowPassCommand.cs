using System.Numerics;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Renderers;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// The shadow maps of one camera's frame, recorded before its opaque work: the main light's (its
/// map size, cascades, biases, the shadow level's softness) and each shadow-casting spot light's
/// with its adjusted view and projection, each with the renderers that cast into it.
/// </summary>
public sealed record ShadowPassCommand(
    ShadowLevelKind Level,
    Light? MainLight,
    int Resolution,
    int Cascades,
    Vector4 Biases,
    IReadOnlyList<Renderer> MainLightCasters,
    IReadOnlyList<SpotShadowSlice> SpotShadows) : DrawCommand;

/// <summary>A spot light's shadow slice: view and projection after the adjust list's translation and scale.</summary>
public sealed record SpotShadowSlice(Light Light, Matrix4x4 View, Matrix4x4 Projection, IReadOnlyList<Renderer> Casters);

/// <summary>How soft the recorded shadows are drawn (the pipeline's shadow level without Off, which records nothing).</summary>
public enum ShadowLevelKind
{
    Hard = 1,
    Soft = 2,
    Pcss = 3,
}
