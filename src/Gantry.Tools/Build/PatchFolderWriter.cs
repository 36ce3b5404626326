using Gantry.Formats;
using Gantry.Patch;
using Gantry.Resource;
using Gantry.Tools.Signing;

namespace Gantry.Tools.Build;

/// <summary>
/// Writes the folder a patch server serves: the version file under its server name with its
/// signature beside it, the GZip file
/// list below the version's folder and the platform, and every listed file below "repo/" by the MD5
/// path of its content. The files are written below <paramref name="folder"/> and reported below
/// <paramref name="finalFolder"/>, where they go once the build is put in place.
/// </summary>
internal static class PatchFolderWriter
{
    public static void Write(string folder, string finalFolder, string platform, PatchVersion version, byte[] compressedList, PackageWriter package, PatchInfo list, BuildReport report)
    {
        Directory.CreateDirectory(folder);
        var save = (string relativePath, byte[] content, string resource) => Save(folder, finalFolder, relativePath, content, resource, report);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in list.fileList)
        {
            var target = Path.Combine("repo", list.infoDict[file].md5Path);
            if (!written.Add(target)) continue;
            save(target, File.ReadAllBytes(Path.Combine(package.Root, ResConfig.GetStoragePath(file))), file);
        }
        var listFolder = string.IsNullOrEmpty(version.versionPath) ? platform : Path.Combine(version.versionPath, platform);
        save(Path.Combine(listFolder, ResFileInfo.PatchInfoFullZip), compressedList, ResFileInfo.PatchInfoFullZip);
        var versionName = PatchVersion.GetOuterPatchVersionName(platform, version.spMark, version.postfix);
        var versionBytes = version.DumpWithMD5();
        save(versionName, versionBytes, ContentBuilder.PatchVersionFile);
        save(versionName + PatchSignature.FileSuffix, SigningKey.Default.Sign(versionBytes), ContentBuilder.PatchVersionFile + PatchSignature.FileSuffix);
    }

    private static void Save(string folder, string finalFolder, string relativePath, byte[] content, string resource, BuildReport report)
    {
        var fullPath = Path.Combine(folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        File.WriteAllBytes(fullPath, content);
        report.Add(new WrittenFile(finalFolder, relativePath.Replace(Path.DirectorySeparatorChar, '/'), resource, content.Length));
    }

    /// <summary>The compressed list as the server keeps it.</summary>
    public static byte[] Compress(PatchInfo list) => FileUtils.Zip(list.DumpText());
}
