namespace Gantry.Download;

/// <summary>One finished download try, as items report it to the monitor.</summary>
public readonly record struct SingleDownloadResult(string url, bool succ, long size, float time, DownloadErrorCode errorCode, string? downloadError, long respCode);
