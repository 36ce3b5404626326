namespace Gantry.Download;

/// <summary>Why a download try failed its check; only Succ, SizeNotSame, MD5Mismatch and WriteError are used.</summary>
public enum DownloadErrorCode
{
    Succ = 0,
    PriorityAbort = 1,
    UserAbort = 2,
    DeCompressFailed = 3,
    SizeNotSame = 4,
    MD5Mismatch = 5,
    WriteError = 6,
}
