using Gantry.Engine.Loop;

namespace Gantry.Engine.Assets.Shaders;

/// <summary>
/// The shaders made in one engine, for lookups by name. A destroyed shader is dropped when a
/// lookup meets it. Each engine keeps its own set; code that runs without an engine shares one.
/// </summary>
internal sealed class LoadedShaders
{
    private static readonly PerEngine<LoadedShaders> perEngine = new(static () => new LoadedShaders());
    private readonly List<Shader> shaders = [];

    public static LoadedShaders Current => perEngine.Current;

    public void Add(Shader shader)
    {
        lock (shaders) shaders.Add(shader);
    }

    /// <summary>The live shader of that name made last, or null.</summary>
    public Shader? Find(string name)
    {
        lock (shaders)
        {
            shaders.RemoveAll(static shader => shader.IsDestroyed);
            return shaders.FindLast(shader => shader.Name == name);
        }
    }
}
