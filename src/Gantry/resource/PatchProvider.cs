using Gantry.Formats;

namespace Gantry.Resource;

/// <summary>Patch storage: the writable "bundles/" + platform folder under the documents folder.</summary>
public sealed class PatchProvider(Func<IOnDemandFetcher?> fetcher)
    : ResProvider(ProviderType.Patch, FileUtils.CombinePath(ResConfig.DocumentPath, ResConfig.BundlesPathRelative), isBin: false)
{
    /// <summary>Fetches a file that is listed but not downloaded yet, then reads it.</summary>
    public override byte[]? LoadBytes(string relPath)
    {
        if (ResPath.IsSafeRelative(relPath)) fetcher()?.EnsureReadySync(relPath);
        return base.LoadBytes(relPath);
    }
}
