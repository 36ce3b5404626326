using Gantry.Formats;
using Gantry.Resource;

namespace Gantry.Tools.Build;

/// <summary>
/// Writes resource files into a storage root by their storage path (bundles under "repo/" by the
/// MD5 of their path) and lists each in the packaged file list, in resource path order. The files
/// are written below <paramref name="root"/> and reported below <paramref name="finalRoot"/>, where
/// they will be once the build is put in place.
/// </summary>
internal sealed class PackageWriter(string root, string finalRoot, BuildReport report)
{
    private readonly SortedDictionary<string, PatchInfoItem> listed = new(StringComparer.Ordinal);

    public string Root { get; } = root;

    /// <summary>The full path a resource is stored under; its folder is created.</summary>
    public string PathFor(string resource)
    {
        var storagePath = ResConfig.GetStoragePath(resource);
        var fullPath = Path.Combine(Root, storagePath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        return fullPath;
    }

    /// <summary>Writes a listed resource.</summary>
    public void Write(string resource, byte[] content)
    {
        File.WriteAllBytes(PathFor(resource), content);
        Listed(resource);
    }

    /// <summary>Lists a resource already written at <see cref="PathFor"/>.</summary>
    public void Listed(string resource)
    {
        if (listed.ContainsKey(resource)) throw new BuildFailedException([$"{resource} would be written twice"]);
        var bytes = File.ReadAllBytes(Path.Combine(Root, ResConfig.GetStoragePath(resource)));
        listed[resource] = new PatchInfoItem(MD5Digest.Of(bytes), bytes.Length);
        Report(resource, bytes.Length);
    }

    /// <summary>Writes a file that the list does not name (the list itself, the version file).</summary>
    public void WriteUnlisted(string resource, byte[] content)
    {
        File.WriteAllBytes(PathFor(resource), content);
        Report(resource, content.Length);
    }

    /// <summary>Every listed resource in path order.</summary>
    public PatchInfo FileList()
    {
        var list = new PatchInfo();
        foreach (var (resource, item) in listed) list.AddItem(resource, item);
        return list;
    }

    private void Report(string resource, long size) =>
        report.Add(new WrittenFile(finalRoot, ResConfig.GetStoragePath(resource), resource, size));
}
