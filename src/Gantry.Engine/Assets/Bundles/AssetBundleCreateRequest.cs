namespace Gantry.Engine.Assets.Bundles;

/// <summary>An asynchronous bundle load (<see cref="AssetBundle.LoadFromFileAsync"/>).</summary>
public sealed class AssetBundleCreateRequest : AssetOperation
{
    private readonly string path;
    private readonly Task<BundleArchive> opening;
    private AssetBundle? bundle;
    private bool finished;

    internal AssetBundleCreateRequest(string path, Task<BundleArchive> opening)
        : base(opening)
    {
        this.path = path;
        this.opening = opening;
    }

    /// <summary>The loaded bundle, or null when the file is missing or damaged; waits for the load when it is still running.</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            if (finished) return bundle;
            finished = true;
            try
            {
                bundle = AssetBundle.Opened(opening.GetAwaiter().GetResult());
            }
            catch (Exception e) when (AssetBundle.IsReadFailure(e))
            {
                AssetBundle.LogOpenFailure(path, e);
            }
            return bundle;
        }
    }
}
