namespace Gantry.Resource.Loaders;

/// <summary>One property of a serialized material: the shader property and its value as text (see <see cref="MaterialPropertyText"/>).</summary>
public sealed class SerializeMaterialProperty
{
    public ShaderType Type;
    public string PropName = "";
    public string PropValue = "";
}
