using System.Numerics;

namespace Gantry.Engine.Assets.Shaders;

/// <summary>A property a shader declares, by name and type, with the value a material has until it sets one.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default = default);
