using System.Text.RegularExpressions;
using Gantry.Engine.Core;
using Gantry.Formats;
using Gantry.Lua;

namespace Gantry.Resource;

/// <summary>Bringing files into patch storage: packaged copies and on-demand downloads.</summary>
public sealed partial class ResProviderManager
{
    private static readonly TimeSpan PatternTimeout = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Brings a file into patch storage: a packaged file is copied there unless an identical copy
    /// is there already, and its record moves to patch storage once the copy is there; a patch file not yet downloaded is
    /// fetched now when <paramref name="downloadIfNotExist"/>.
    /// </summary>
    [LuaMember]
    public void EnsureFileInDoc(string file, bool downloadIfNotExist)
    {
        var record = GetResFileInfo(file);
        switch (record.providerType)
        {
            case ProviderType.App:
                var destination = patchProvider.GetFullPath(file);
                if (destination is null) return;
                var copied = File.Exists(destination) && record.md5 is { } md5 && md5.Matches(MD5Utils.CalculateFileMD5(destination));
                // A copy that failed leaves the record on the packaged file, which still reads.
                if (copied || ((AppProvider)providers[ProviderType.App]).CopyFromBinSync(file, destination))
                    record.ChangeProvider(ProviderType.Patch, destination);
                break;
            case ProviderType.Patch when downloadIfNotExist && !record.isDone:
                FetchNow(file);
                break;
        }
    }

    /// <summary>
    /// <see cref="EnsureFileInDoc"/> for every packaged record (and, when downloading, every patch
    /// record not yet done) whose path one of the regular expressions matches.
    /// </summary>
    [LuaMember]
    public void EnsureFilesInDoc(IEnumerable<string> patterns, bool downloadIfNotExist)
    {
        ArgumentNullException.ThrowIfNull(patterns);
        var expressions = Compile(patterns);
        var wanted = new List<string>();
        for (var at = 0; at < indexedFiles.Count; at++)
        {
            var (file, entry) = (indexedFiles.PathAt(at), indexedFiles.ValueAt(at));
            if ((entry.providerType == ProviderType.App || (downloadIfNotExist && !entry.isDone)) && MatchesAny(expressions, file)) wanted.Add(file);
        }
        foreach (var file in wanted) EnsureFileInDoc(file, downloadIfNotExist);
    }

    /// <summary>The full path of an audio bank in patch storage (fetched first when not downloaded), or null when it lives elsewhere.</summary>
    public string? GetFMODBankPath(string bankName)
    {
        var name = Path.GetExtension(bankName) == ".bank" ? bankName : bankName + ".bank";
        var file = (ResConfig.FmodBundleFolder + "/" + name).ToLowerInvariant();
        var record = GetResFileInfo(file);
        if (record.providerType == ProviderType.Patch && !record.isDone) FetchNow(file);
        return record.providerType == ProviderType.Patch ? record.fullPath : null;
    }

    private void FetchNow(string file)
    {
        if (OnDemandFetcher is { } fetcher) fetcher.EnsureReadySync(file);
        else EngineLog.Error($"{nameof(ResProviderManager)}: {file} is not downloaded yet and no downloader is set");
    }

    private static List<Regex> Compile(IEnumerable<string> patterns)
    {
        var expressions = new List<Regex>();
        foreach (var pattern in patterns)
        {
            try
            {
                expressions.Add(new Regex(pattern, RegexOptions.None, PatternTimeout));
            }
            catch (ArgumentException e)
            {
                EngineLog.Error($"{nameof(ResProviderManager)}.{nameof(EnsureFilesInDoc)}: \"{pattern}\" is not a regular expression: {e.Message}");
            }
        }
        return expressions;
    }

    private static bool MatchesAny(List<Regex> expressions, string file)
    {
        foreach (var expression in expressions)
        {
            if (Matches(expression, file)) return true;
        }
        return false;
    }

    private static bool Matches(Regex expression, string file)
    {
        try
        {
            return expression.IsMatch(file);
        }
        catch (RegexMatchTimeoutException)
        {
            EngineLog.Error($"{nameof(ResProviderManager)}.{nameof(EnsureFilesInDoc)}: \"{expression}\" took too long on {file}");
            return false;
        }
    }
}
