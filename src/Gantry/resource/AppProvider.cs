using Gantry.Engine.Core;
using Gantry.Formats;

namespace Gantry.Resource;

/// <summary>
/// Packaged storage: the read-only "bundles/" + platform folder of the package. What it holds is
/// known from the packaged file list. The package is a folder on disk here, read with plain file
/// access.
/// </summary>
public sealed class AppProvider() : ResProvider(ProviderType.App, FileUtils.CombinePath(ResConfig.ApplicationDataPath, ResConfig.BundlesPathRelative), isBin: true)
{
    /// <summary>Copies a packaged file to <paramref name="destFullPath"/>, which must be a full path in patch storage.</summary>
    public void CopyFromBinSync(string relPath, string destFullPath)
    {
        var source = GetFullPath(relPath);
        if (source is null) return;
        try
        {
            FileUtils.CopyFile(source, destFullPath, skipIfSame: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e);
        }
    }
}
