namespace Gantry.Engine.Assets.Shaders;

/// <summary>
/// Marks a static class whose <c>Register()</c> makes its shaders findable by name. The build calls
/// each marked class from the assembly's generated <c>StoredTypes.Register()</c>, so the code that
/// registers an assembly's types never names the folders its shaders live in.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ShaderSetAttribute : Attribute;
