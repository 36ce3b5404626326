using Gantry.Engine.Serialization;

namespace Gantry.Resource.Loaders;

/// <summary>One property of a serialized material: the shader property and its value as text (see <see cref="MaterialPropertyText"/>).</summary>
[StoredType("SerializeMaterialProperty")]
public sealed class SerializeMaterialProperty
{
    [Stored]
    public ShaderType Type;
    [Stored]
    public string PropName = "";
    [Stored]
    public string PropValue = "";
}
