using Gantry.Util;

namespace Gantry.Download;

/// <summary>The texts stored under one key.</summary>
public sealed class PersistentDataKeyDataFormat
{
    public List<string> values { get; set; } = [];
}

/// <summary>The records of one type, by key: the download answer and the payload of an upload.</summary>
public sealed class PersistentDataTypeDataFormat
{
    public string type { get; set; } = "";

    public Dictionary<string, PersistentDataKeyDataFormat> keyDict { get; set; } = [];
}

/// <summary>The upload body: the kind of upload and the records.</summary>
internal sealed class PersistentDataTypeDataFormat_Internal
{
    public int flag { get; set; }

    public PersistentDataTypeDataFormat? data { get; set; }
}
