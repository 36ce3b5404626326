using System.Reflection;

namespace Gantry.Formats;

/// <summary>The GLSL sources of the framework's own shaders, embedded in the assembly as "Gantry.Shaders.{file}".</summary>
public static class FrameworkShaderSource
{
    public static string Read(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"Gantry.Shaders.{file}")
            ?? throw new InvalidOperationException($"The shader source {file} is missing from the framework.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
