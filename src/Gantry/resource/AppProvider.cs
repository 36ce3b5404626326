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
    /// <summary>Copies a packaged file to <paramref name="destFullPath"/>, which must be a full path in patch storage; false (logged) when it could not be copied.</summary>
    public bool CopyFromBinSync(string relPath, string destFullPath)
    {
        var source = GetFullPath(relPath);
        if (source is null || !File.Exists(source))
        {
            EngineLog.Error($"Packaged file {relPath} is missing; it is not copied");
            return false;
        }
        try
        {
            FileUtils.CopyFile(source, destFullPath, skipIfSame: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e);
            return false;
        }
    }
}
