using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Effect.Materials;

/// <summary>A float property of a material driven by a curve over normalised time.</summary>
[StoredType("MaterialPropertyCurve")]
public sealed class MaterialPropertyCurve
{
    private string _propertyName = "";

    /// <summary>Property ids belong to one run, so the id is worked out again from the name whenever the name is set, also on load.</summary>
    [Stored(Order = 1)]
    public string propertyName
    {
        get => _propertyName;
        set
        {
            _propertyName = value ?? "";
            UpdatePropID();
        }
    }

    /// <summary>The id of <see cref="propertyName"/> in this run; a stored value is replaced when the name is read.</summary>
    [Stored]
    public int propID { get; set; }

    [Stored]
    public AnimationCurve? curve { get; set; }

    public void UpdatePropID() => propID = _propertyName.Length > 0 ? ShaderPropertyIds.Of(_propertyName) : 0;
}
