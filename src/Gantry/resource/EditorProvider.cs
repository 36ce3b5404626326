namespace Gantry.Resource;

/// <summary>The editor's folders: there are none on a device, so it names no file.</summary>
public sealed class EditorProvider() : ResProvider(ProviderType.Editor, null, isBin: false)
{
    public override string? GetFullPath(string relPath) => null;
}
