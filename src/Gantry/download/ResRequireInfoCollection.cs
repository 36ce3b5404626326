using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Formats;
using Gantry.Resource;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Download;

/// <summary>
/// Development builds note which files the game needed on demand, in which phase of play and how
/// soon after start, and keep in the persistent-data service the earliest request ever made of each
/// file, so a later patch can order its file list by first use.
/// </summary>
public sealed class ResRequireInfoCollection : DestroyableSingleton<ResRequireInfoCollection>
{
    public const string _keyDefault = "default";

    private readonly Dictionary<string, ResRequireInfo> _clientData = new(StringComparer.Ordinal);
    private HashSet<string> _prePatchRes;

    public ResRequireInfoCollection() => _prePatchRes = new HashSet<string>(StringComparer.Ordinal);

    public ResRequireInfoCollection(HashSet<string> prePatchRes) => _prePatchRes = prePatchRes;

    /// <summary>The phase stamped on new records; the scripts set it.</summary>
    public int currentOrder { get; set; } = -1;

    public IReadOnlyDictionary<string, ResRequireInfo> clientData => _clientData;

    public void SetPrePatchRes(HashSet<string> prePatchRes) => _prePatchRes = prePatchRes;

    /// <summary>Notes the file with the current phase and the whole seconds since start; a file already noted in this run keeps its first request.</summary>
    public void OnFileRequire(string file)
    {
        if (_clientData.ContainsKey(file)) return;
        AddRequireInfo(file, currentOrder, (int)Time.RealtimeSinceStartupAsDouble);
    }

    public void AddRequireInfo(string file, int order1, int order2) => _clientData[file] = new ResRequireInfo(file, order1, order2);

    /// <summary>
    /// Merges this run's records into the stored ones and uploads the result. When the stored
    /// records cannot be read, nothing is uploaded, so the stored history is never replaced by one
    /// run's records. True when the upload was taken.
    /// </summary>
    public bool Submit()
    {
        var merged = MergeWithServerData(_clientData);
        if (merged is null)
        {
            EngineLog.Error("The file request records were not uploaded: the stored records could not be read");
            return false;
        }
        return SaveServerData(merged);
    }

    /// <summary>The stored records with each of <paramref name="clientData"/> put in where it is earlier; null when the stored records cannot be read.</summary>
    public static Dictionary<string, ResRequireInfo>? MergeWithServerData(IReadOnlyDictionary<string, ResRequireInfo> clientData)
    {
        var stored = GetServerData();
        if (stored is null) return null;
        foreach (var (file, info) in clientData)
        {
            if (!stored.TryGetValue(file, out var known)) stored[file] = new ResRequireInfo(file, info.order1, info.order2);
            else if (info.CompareTo(known) < 0) (known.order1, known.order2) = (info.order1, info.order2);
        }
        return stored;
    }

    /// <summary>
    /// The stored records: empty when the service has none or holds text that does not read (it
    /// is replaced on the next upload); null when the service cannot be reached or answers an error.
    /// </summary>
    public static Dictionary<string, ResRequireInfo>? GetServerData()
    {
        PersistentDataTypeDataFormat records;
        try
        {
            records = PersistentDataUtils.DownloadAllPersistentDataUrl(PersistentDataType.SubpackageRecord);
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
        var text = records.keyDict.GetValueOrDefault(_keyDefault)?.values.FirstOrDefault();
        var stored = new Dictionary<string, ResRequireInfo>(StringComparer.Ordinal);
        if (text is null) return stored;
        // A record stored without a value says nothing about its file: it counts as never needed.
        foreach (var (file, info) in JsonUtils.DeserializeDict<string, ResRequireInfo?>(text))
        {
            if (info is not null) stored[file] = info;
        }
        return stored;
    }

    /// <summary>Uploads the records as the one stored text, replacing the stored value.</summary>
    public static bool SaveServerData(Dictionary<string, ResRequireInfo> infoDict)
    {
        var data = new PersistentDataTypeDataFormat();
        data.keyDict[_keyDefault] = new PersistentDataKeyDataFormat { values = [JsonUtils.SerializeDict(infoDict)] };
        return PersistentDataUtils.UploadPersistentDataFull(PersistentDataType.SubpackageRecord, data);
    }

    /// <summary>Orders the list by first use: pre-patch files first, then by stored record, files never needed last.</summary>
    public void SortPatchInfo(PatchInfo patchInfo)
    {
        var stored = GetServerData() ?? new(StringComparer.Ordinal);
        patchInfo.fileList.Sort((x, y) => Compare(x, y, stored));
    }

    public override void Destroy()
    {
    }

    private int Compare(string x, string y, Dictionary<string, ResRequireInfo> stored)
    {
        var (xFirst, yFirst) = (_prePatchRes.Contains(x), _prePatchRes.Contains(y));
        if (xFirst || yFirst) return xFirst == yFirst ? 0 : xFirst ? -1 : 1;
        return stored.GetValueOrDefault(x, ResRequireInfo.nullInfo).CompareTo(stored.GetValueOrDefault(y, ResRequireInfo.nullInfo));
    }
}
