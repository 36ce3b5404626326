namespace Gantry.Download;

/// <summary>How a file on disk is compared with its record.</summary>
public enum DownloadCheckMethod
{
    None = -1,
    Size = 0,
    MD5 = 1,
}
