using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>
/// Switches the start colour of the particle system on its object to one of <see cref="SetColors"/>
/// and back to the colour it had when the component started; disabling (the effect going back to
/// its pool) puts the colour back. Index -1 puts it back too; any other index outside the list is ignored.
/// </summary>
[StoredType("ParticleColorChange")]
[LuaExport]
public sealed class ParticleColorChange : Behaviour
{
    [Stored]
    public List<Color> SetColors { get; set; } = [];

    public ParticleSystem? particle { get; private set; }

    public Color oriColor { get; private set; } = Color.White;

    public void SetParticleColor(int index)
    {
        if (index == -1)
        {
            ResetParticleColor();
            return;
        }
        if (index < 0 || index >= SetColors.Count || Found() is not { } system) return;
        system.StartColor = SetColors[index];
    }

    public void ResetParticleColor()
    {
        if (particle is { } system && IsAlive(system)) system.StartColor = oriColor;
    }

    protected override void Start() => Found();

    protected override void OnDisable() => ResetParticleColor();

    /// <summary>The particle system, found (and its colour remembered) on first need.</summary>
    private ParticleSystem? Found()
    {
        if (particle is null && SceneObject.GetComponent<ParticleSystem>() is { } system)
        {
            particle = system;
            oriColor = system.StartColor;
        }
        return particle;
    }
}
