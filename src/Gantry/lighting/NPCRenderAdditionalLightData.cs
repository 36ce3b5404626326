using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>An extra light of a character rig, placed under its holder; it may cast an adjusted shadow and look at the character.</summary>
[StoredType("NPCRenderAdditionalLightData")]
public sealed class NPCRenderAdditionalLightData
{
    [Stored("position")]
    public Vector3 position { get; set; }

    /// <summary>Stored as the all-zero quaternion by default, which places the light unturned.</summary>
    [Stored("rotation")]
    public Quaternion rotation { get; set; } = default;

    /// <summary>0 spot, 1 directional, 2 point.</summary>
    [Stored("lightType")]
    public int lightType { get; set; } = 2;

    [Stored("casteShadow")]
    public bool casteShadow { get; set; }

    [Stored("shadowTranslation")]
    public Vector3 shadowTranslation { get; set; }

    [Stored("shadowScale")]
    public Vector3 shadowScale { get; set; } = Vector3.One;

    [Stored("addLookAtConsraint")]
    public bool addLookAtConsraint { get; set; }

    [Stored("lookAtConsraintRotationAtRest")]
    public Vector3 lookAtConsraintRotationAtRest { get; set; }

    [Stored("lookAtConsraintRotationOffset")]
    public Vector3 lookAtConsraintRotationOffset { get; set; }

    [Stored("color")]
    public Color color { get; set; } = Color.White;

    [Stored("intensity")]
    public float intensity { get; set; } = 1;

    [Stored("range")]
    public float range { get; set; } = 10;

    public bool CasteShadow() => casteShadow;

    public Matrix4x4 ShadowAdjustTranslationMatrix() => Matrix4x4.CreateTranslation(shadowTranslation);

    public Matrix4x4 ShadowAdjustScaleMatrix() => Matrix4x4.CreateScale(shadowScale);

    /// <summary>The rotation to place the light with: the stored one, or none for the all-zero default.</summary>
    public Quaternion Placement => rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
}
