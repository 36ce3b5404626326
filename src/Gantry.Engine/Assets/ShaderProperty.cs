namespace Gantry.Engine.Assets;

/// <summary>A property a shader declares, by name and type.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type);
