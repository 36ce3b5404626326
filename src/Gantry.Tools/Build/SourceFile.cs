namespace Gantry.Tools.Build;

/// <summary>A file of the source folder: its path below its part ("assets/", "lua/" or "raw/"), as written, and its full path.</summary>
public sealed record SourceFile(string RelativePath, string FullPath)
{
    /// <summary>The resource path it stands for: lower case.</summary>
    public string ResourcePath => RelativePath.ToLowerInvariant();
}
