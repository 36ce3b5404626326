using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>The weapon rig's three-colour ambient light: the character rig's, on the weapon.</summary>
[StoredType("WeaponRenderDataEnv")]
public sealed class WeaponRenderDataEnv : NPCRenderDataEnv
{
}
