namespace Gantry.Tools.Build;

/// <summary>
/// A new folder beside the package folder that a build writes into; only when everything
/// succeeded is it swapped in, so a failed or interrupted build leaves the previous output whole.
/// The package's storage root is replaced as a whole (by renaming); the patch folder keeps what
/// earlier builds left and takes the new files over them.
/// </summary>
internal sealed class BuildStaging : IDisposable
{
    private readonly string folder;

    public BuildStaging(string packageFolder)
    {
        var final = Path.TrimEndingDirectorySeparator(Path.GetFullPath(packageFolder));
        var parent = Path.GetDirectoryName(final) ?? throw new BuildFailedException([$"{packageFolder}: a package folder cannot be a file system root"]);
        Directory.CreateDirectory(parent);
        folder = Path.Combine(parent, $".{Path.GetFileName(final)}.building-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
    }

    /// <summary>Where the package's storage root at <paramref name="finalRoot"/> is written.</summary>
    public string PackageRoot(string finalRoot) => Path.Combine(folder, "package", Path.GetFileName(finalRoot));

    public string PatchFolder => Path.Combine(folder, "patch");

    /// <summary>Puts the staged output in place: first makes sure both places can take it, then swaps.</summary>
    public void Commit(string finalRoot, string? patchFolder)
    {
        var problems = new BuildProblems();
        foreach (var target in new[] { finalRoot, patchFolder }.OfType<string>())
        {
            if (File.Exists(target)) problems.Add($"{target}: a file stands where the build's output folder goes");
        }
        problems.ThrowIfAny();
        Directory.CreateDirectory(Path.GetDirectoryName(finalRoot)!);
        if (patchFolder is not null) Directory.CreateDirectory(patchFolder);

        Replace(PackageRoot(finalRoot), finalRoot);
        if (patchFolder is not null) MoveFilesOver(PatchFolder, patchFolder);
    }

    private void Replace(string staged, string final)
    {
        if (Directory.Exists(final)) Directory.Move(final, Path.Combine(folder, "previous"));
        Directory.Move(staged, final);
    }

    private static void MoveFilesOver(string staged, string final)
    {
        foreach (var file in Directory.EnumerateFiles(staged, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(final, Path.GetRelativePath(staged, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(file, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The build's working folder {folder} could not be removed: {e.Message}");
        }
    }
}
