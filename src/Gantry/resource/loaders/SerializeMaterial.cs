using Gantry.Engine.Serialization;

namespace Gantry.Resource.Loaders;

/// <summary>
/// A material shipped as a record: the name to give it, the shader's name and the path of the
/// shader's bundle, and its property values as text. <see cref="MaterialLoader"/> builds it.
/// </summary>
[StoredType("SerializeMaterial")]
public sealed class SerializeMaterial : DataAsset
{
    [Stored]
    public string MaterialName = "";
    [Stored]
    public string ShaderName = "";
    [Stored]
    public string ShaderPath = "";
    [Stored]
    public List<SerializeMaterialProperty> Props = [];
}
