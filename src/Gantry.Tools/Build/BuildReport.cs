using System.Globalization;

namespace Gantry.Tools.Build;

/// <summary>What a build wrote, in writing order.</summary>
public sealed class BuildReport(Action<BuildReport>? written = null)
{
    private readonly List<WrittenFile> files = [];
    private readonly List<string> warnings = [];
    private long totalSize;

    public IReadOnlyList<WrittenFile> Files => files;

    public long TotalSize => totalSize;

    /// <summary>What the build did with a loss, one line each, naming the source file.</summary>
    public IReadOnlyList<string> Warnings => warnings;

    internal void Warn(string warning) => warnings.Add(warning);

    internal void Add(WrittenFile file)
    {
        files.Add(file);
        totalSize += file.Size;
        written?.Invoke(this);
    }

    /// <summary>One line a file (size, path, and the resource when the path does not say it), then the totals.</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var file in files)
        {
            var resource = file.RelativePath.EndsWith(file.Resource, StringComparison.Ordinal) ? "" : $"  ({file.Resource})";
            yield return string.Create(CultureInfo.InvariantCulture, $"{file.Size,10}  {Path.Combine(file.Folder, file.RelativePath)}{resource}");
        }
        yield return string.Create(CultureInfo.InvariantCulture, $"{files.Count} files, {TotalSize} bytes");
    }
}
