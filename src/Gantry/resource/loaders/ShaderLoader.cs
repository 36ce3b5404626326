using System.Collections;
using Gantry.Engine.Assets.Shaders;
using Gantry.Runtime;

namespace Gantry.Resource.Loaders;

/// <summary>
/// A shader from its own bundle, by the bundle's path. The shader belongs to the bundle: once a
/// shader bundle is loaded through this loader it stays loaded (the bundle reference is kept), and
/// disposing of the loader leaves the shader alive, since materials built on it still use it.
/// </summary>
public sealed class ShaderLoader : BaseLoader
{
    /// <summary>The bundle loader of the shader's bundle; never released.</summary>
    public AssetLoader? loaderAsset { get; private set; }

    public Shader? ShaderAsset => ResultObject as Shader;

    private static readonly EngineSlot<Dictionary<string, Shader>> cacheShaders = new(() => new(StringComparer.Ordinal));

    /// <summary>Shader name to shader, for the shaders found so far; one map per engine.</summary>
    public static Dictionary<string, Shader> CacheShaders => cacheShaders.Value;

    /// <summary>
    /// A live shader by name. A found shader is remembered; a miss is not, so a shader loaded
    /// later is found by the next lookup.
    /// </summary>
    public static Shader? FindShader(string shaderName)
    {
        var cache = CacheShaders;
        if (cache.TryGetValue(shaderName, out var cached) && !cached.IsDestroyed) return cached;
        cache.Remove(shaderName);
        var found = Shader.Find(shaderName);
        if (found is not null) cache[shaderName] = found;
        return found;
    }

    protected override IEnumerator CoLoad()
    {
        loaderAsset = factory.GetLoader<AssetLoader>(Url, null, mode, canDispose: true);
        while (!loaderAsset.IsCompleted)
        {
            Progress = loaderAsset.Progress;
            yield return null;
        }
        if (loaderAsset.Bundle is not { } bundle)
        {
            OnFinish(null);
            yield break;
        }
        var name = Path.GetFileNameWithoutExtension(Url).ToLowerInvariant();
        Shader? shader;
        if (mode == LoaderMode.Sync)
        {
            shader = bundle.LoadAsset<Shader>(name);
        }
        else
        {
            var request = bundle.LoadAssetAsync<Shader>(name);
            do yield return null;
            while (!request.IsDone);
            shader = request.Asset as Shader;
        }
        if (shader is not null) Desc = shader.Name;
        OnFinish(shader);
    }
}
