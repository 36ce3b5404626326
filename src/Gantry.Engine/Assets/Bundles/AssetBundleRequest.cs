using Gantry.Engine.Core;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>An asynchronous asset load (<see cref="AssetBundle.LoadAssetAsync(string, Type)"/>).</summary>
public sealed class AssetBundleRequest : AssetOperation
{
    private readonly AssetBundle bundle;
    private readonly BundleAssetEntry? asset;
    private readonly Type type;
    private readonly Task<byte[]?> reading;
    private AssetObjects? decoded;
    private bool finished;

    internal AssetBundleRequest(AssetBundle bundle, BundleAssetEntry? asset, Type type, Task<byte[]?> reading)
        : base(reading)
    {
        this.bundle = bundle;
        this.asset = asset;
        this.type = type;
        this.reading = reading;
    }

    /// <summary>The loaded asset, or null; waits for the load when it is still running.</summary>
    public EngineObject? Asset => Finish()?.Pick(type);

    /// <summary>The asset and its sub-assets of the requested type; waits like <see cref="Asset"/>.</summary>
    public EngineObject[] AllAssets => Finish()?.PickAll(type) ?? [];

    internal static AssetBundleRequest Failed(AssetBundle bundle, Type type) => new(bundle, null, type, Task.FromResult<byte[]?>(null));

    private AssetObjects? Finish()
    {
        if (finished || asset is null) return decoded;
        finished = true;
        try
        {
            decoded = bundle.Decoded(asset, reading.GetAwaiter().GetResult());
        }
        catch (Exception e) when (AssetBundle.IsReadFailure(e))
        {
            EngineLog.Error($"Cannot read {asset.Path} from bundle {bundle.Name}: {e.Message}");
        }
        return decoded;
    }
}
