using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// The bundles loaded in one engine, in load order. An asset that refers to an asset of another
/// bundle finds it here, so that bundle (a dependency) must be loaded first. Each engine keeps its
/// own set; code that runs without an engine shares one.
/// </summary>
internal sealed class LoadedBundles
{
    private static readonly ConditionalWeakTable<FrameLoop, LoadedBundles> byEngine = new();
    private static readonly LoadedBundles withoutEngine = new();
    private readonly List<AssetBundle> bundles = [];

    public static LoadedBundles Current => FrameLoop.Current is { } loop ? byEngine.GetValue(loop, static _ => new LoadedBundles()) : withoutEngine;

    public void Add(AssetBundle bundle)
    {
        lock (bundles) bundles.Add(bundle);
    }

    public void Remove(AssetBundle bundle)
    {
        lock (bundles) bundles.Remove(bundle);
    }

    /// <summary>A copy of the loaded bundles, in load order.</summary>
    public AssetBundle[] All()
    {
        lock (bundles) return [.. bundles];
    }

    /// <summary>The first loaded bundle, after <paramref name="first"/>, that holds the asset path.</summary>
    public AssetBundle? Holding(string path, AssetBundle? first)
    {
        if (first is not null && first.HoldsPath(path)) return first;
        lock (bundles) return bundles.FirstOrDefault(bundle => bundle != first && bundle.HoldsPath(path));
    }
}
