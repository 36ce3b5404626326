namespace Gantry.Download;

/// <summary>The state of one download item; Invalid and Canceling are never entered.</summary>
public enum DownloadState
{
    Invalid = 0,
    NotStarted = 1,
    Downloading = 2,
    Canceling = 3,
    Writing = 4,
    Waiting = 5,
    Succ = 6,
    Fail = 7,
}
