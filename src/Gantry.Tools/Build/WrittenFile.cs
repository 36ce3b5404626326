namespace Gantry.Tools.Build;

/// <summary>One file the build wrote: where (below the output or patch folder), the resource it holds, and its size.</summary>
public sealed record WrittenFile(string Folder, string RelativePath, string Resource, long Size);
