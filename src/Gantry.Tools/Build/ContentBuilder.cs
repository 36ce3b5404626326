using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Formats;
using Gantry.Patch;
using Gantry.Resource;
using Gantry.Runtime;
using Gantry.Tools.Signing;

namespace Gantry.Tools.Build;

/// <summary>
/// Builds a source folder into packaged storage exactly as the framework reads it: bundles, the
/// platform manifest, the bundle map, code packs, the language list, raw files, the packaged file
/// list, the patch version and the public key of the patch server's signatures; optionally also the folder a patch server serves. Everything is
/// written in a fixed order with fixed time stamps, so the same sources give the same bytes.
/// </summary>
public static class ContentBuilder
{
    public const string PackagedFileList = "patch_info";
    public const string PatchVersionFile = "patch_version";

    /// <summary>
    /// Builds <paramref name="sourceFolder"/> into "bundles/" + platform below
    /// <paramref name="packageFolder"/> (replacing what a previous build left there), and into
    /// <paramref name="patchFolder"/> when given. Raises <see cref="BuildFailedException"/> on a bad
    /// source. The output is written beside the package folder and put in place only when the whole
    /// build succeeded, so a failure leaves the previous output as it was.
    /// <paramref name="progress"/> hears of every file written. A <paramref name="serverUrl"/> replaces
    /// the version's server URLs and turns patching on (<see cref="BuildSettings.ServeFrom"/>).
    /// </summary>
    public static BuildReport Build(string sourceFolder, string packageFolder, string? patchFolder = null, Action<BuildReport>? progress = null, string? serverUrl = null)
    {
        // The framework's own stored types (material records, companions placed on templates) must read back.
        FrameworkTypes.Register();
        var settings = BuildSettings.Read(sourceFolder);
        if (serverUrl is not null) settings.ServeFrom(serverUrl);
        var sources = SourceTree.Read(sourceFolder);
        var warnings = new List<string>();
        var imported = AssetImporter.ImportAll(sources.Assets, warnings.Add);
        IReadOnlyList<ImportedAsset> assets = [.. imported, .. MachineFonts.Import(settings.fonts, imported)];
        AssetValidator.Validate(assets);
        var plan = BundlePlan.Make(assets, settings.bundles);
        var luaPacks = LuaPacks.Plan(sources.Lua);
        CheckRawFiles(sources.Raw, settings.platform, plan, luaPacks, settings.clips);
        var clips = TestClips.Make(settings.clips);
        var key = SigningKeyOfBuild();

        var root = Path.Combine(packageFolder, ResConfig.BundlesDirName, settings.platform);
        using var staging = new BuildStaging(packageFolder);
        var report = new BuildReport(progress);
        foreach (var warning in warnings) report.Warn(warning);
        var package = new PackageWriter(staging.PackageRoot(root), root, report);

        WriteBundles(package, plan, settings.platform);
        WriteLuaPacks(package, luaPacks);
        package.Write(ResConfig.SupportedLangs, Utf8(JsonUtils.Serialize(settings.languages)));
        foreach (var raw in sources.Raw) package.Write(raw.ResourcePath, File.ReadAllBytes(raw.FullPath));
        foreach (var (path, bytes) in clips) package.Write(path, bytes);

        var list = package.FileList();
        package.WriteUnlisted(PackagedFileList, list.Dump());
        var compressedList = PatchFolderWriter.Compress(list);
        settings.version.patchInfoSize = compressedList.Length;
        settings.version.patchInfoMD5 = MD5Utils.CalculateMD5(compressedList);
        package.WriteUnlisted(PatchVersionFile, settings.version.DumpWithMD5());
        package.WriteUnlisted(PatchSignature.PublicKeyFile, key.PublicKeyBytes);

        if (patchFolder is not null)
            PatchFolderWriter.Write(staging.PatchFolder, patchFolder, settings.platform, settings.version, compressedList, package, list, report);
        staging.Commit(root, patchFolder);
        return report;
    }

    /// <summary>The key the build signs with; one that cannot be read fails the build before anything is written.</summary>
    private static SigningKey SigningKeyOfBuild()
    {
        try
        {
            return SigningKey.Default;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new BuildFailedException([$"The signing key cannot be used ({SigningKey.PathVariable} names its file): {e.Message}"]);
        }
    }

    private static void WriteBundles(PackageWriter package, BundlePlan plan, string platform)
    {
        foreach (var (name, members) in plan.Bundles)
        {
            var writer = new BundleWriter(name, holdsScenes: members[0].Kind == AssetKind.Scene);
            foreach (var asset in members) writer.Add(asset.Path, asset.Kind, asset.Stored, asset.Meta);
            package.Write(name, writer.ToBytes());
        }
        var manifest = new BundleWriter(platform);
        manifest.Add(BundleFormat.ManifestAssetName.ToLowerInvariant(), AssetKind.Manifest, Utf8(plan.Manifest.ToJson()));
        package.Write(platform, manifest.ToBytes());
        package.Write(ResConfig.BundlePackInfo, Utf8(JsonUtils.Serialize(plan.BundleOf)));
    }

    private static void WriteLuaPacks(PackageWriter package, SortedDictionary<string, List<(string SourcePath, string EntryName)>> packs)
    {
        foreach (var (pack, entries) in packs)
        {
            FileUtils.ZipToCombinedFile(entries, package.PathFor(pack));
            package.Listed(pack);
        }
    }

    /// <summary>A raw file may not take the place of a file the build makes itself.</summary>
    private static void CheckRawFiles(IReadOnlyList<SourceFile> raw, string platform, BundlePlan plan, SortedDictionary<string, List<(string, string)>> luaPacks,
        IReadOnlyList<TestClip> clips)
    {
        var made = new HashSet<string>([platform, ResConfig.BundlePackInfo, ResConfig.SupportedLangs, PackagedFileList, PatchVersionFile, .. plan.Bundles.Keys, .. luaPacks.Keys,
            .. clips.Select(clip => clip.raw)], StringComparer.Ordinal);
        var problems = new BuildProblems();
        foreach (var file in raw)
        {
            if (made.Contains(file.ResourcePath)) problems.Add($"{SourceTree.RawFolder}/{file.RelativePath}: the build writes {file.ResourcePath} itself");
            else if (ResConfig.IsBundleFile(file.ResourcePath) || file.ResourcePath.StartsWith("repo/", StringComparison.Ordinal))
                problems.Add($"{SourceTree.RawFolder}/{file.RelativePath}: raw files cannot be named like bundles or lie under repo/");
        }
        problems.ThrowIfAny();
    }

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);
}
