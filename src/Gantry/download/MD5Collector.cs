using Gantry.Formats;
using Gantry.Resource;

namespace Gantry.Download;

/// <summary>Collects the MD5 text of every record whose file exists and can be read.</summary>
public sealed class MD5Collector : FileInfoCollectorBase<string>
{
    protected override bool GetFileInfoValue(ResFileInfo entry, out string value)
    {
        value = File.Exists(entry.fullPath) ? MD5Utils.CalculateFileMD5(entry.fullPath) ?? "" : "";
        return value.Length > 0;
    }
}
