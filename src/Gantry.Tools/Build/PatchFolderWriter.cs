using Gantry.Formats;
using Gantry.Patch;
using Gantry.Resource;

namespace Gantry.Tools.Build;

/// <summary>
/// Writes the folder a patch server serves: the version file under its server name, the GZip file
/// list below the version's folder and the platform, and every listed file below "repo/" by the MD5
/// path of its content.
/// </summary>
internal static class PatchFolderWriter
{
    public static void Write(string folder, string platform, PatchVersion version, byte[] compressedList, PackageWriter package, PatchInfo list, BuildReport report)
    {
        Directory.CreateDirectory(folder);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in list.fileList)
        {
            var item = list.GetItem(file)!;
            var target = Path.Combine("repo", item.md5Path);
            if (!written.Add(target)) continue;
            Save(folder, target, File.ReadAllBytes(Path.Combine(package.Root, ResConfig.GetStoragePath(file))), file, report);
        }
        var listFolder = string.IsNullOrEmpty(version.versionPath) ? platform : Path.Combine(version.versionPath, platform);
        Save(folder, Path.Combine(listFolder, ResFileInfo.PatchInfoFullZip), compressedList, ResFileInfo.PatchInfoFullZip, report);
        Save(folder, PatchVersion.GetOuterPatchVersionName(platform, version.spMark, version.postfix), version.DumpWithMD5(), ContentBuilder.PatchVersionFile, report);
    }

    private static void Save(string folder, string relativePath, byte[] content, string resource, BuildReport report)
    {
        var fullPath = Path.Combine(folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        File.WriteAllBytes(fullPath, content);
        report.Add(new WrittenFile(folder, relativePath.Replace(Path.DirectorySeparatorChar, '/'), resource, content.Length));
    }

    /// <summary>The compressed list as the server keeps it.</summary>
    public static byte[] Compress(PatchInfo list) => FileUtils.Zip(list.DumpText());
}
