using Gantry.Formats;
using Gantry.Util;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Gantry.Tools.Serve;

/// <summary>
/// The files of a folder whose real path, every link on the way resolved, lies inside the folder:
/// a link that leads outside (or a file below a linked folder that does) is not found, and a link
/// that stays inside is served as the file it leads to. Folders are never listed.
/// </summary>
internal sealed class InsideFileProvider(string folder) : IFileProvider
{
    private readonly PhysicalFileProvider files = new(folder);

    public IFileInfo GetFileInfo(string subpath)
    {
        var info = files.GetFileInfo(subpath);
        if (!info.Exists || info.PhysicalPath is not { } path) return info;
        if (!StorageRoots.AdmitsWithin(path, folder)) return new NotFoundFileInfo(subpath);
        return File.ResolveLinkTarget(path, returnFinalTarget: true) is FileInfo target ? new PhysicalFileInfo(target) : info;
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;
}
