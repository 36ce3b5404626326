using Gantry.Util;
using Gantry.Download;
using Gantry.Engine.Core;
using Newtonsoft.Json;

namespace Gantry.Download;

/// <summary>
/// Blocking client of the persistent-data service, an HTTP store of project-wide JSON records by
/// type and key. Its address is a deployment setting (<see cref="ServiceUrl"/>, from the environment
/// variable "GANTRY_PERSISTENT_DATA_URL"; it ends with "/"). Uploads and clears report whether the
/// service took them; downloads raise. Every request has a time-out, and query values are escaped so
/// a key cannot change the request.
/// </summary>
public static class PersistentDataUtils
{
    public const string ServiceUrlVariable = "GANTRY_PERSISTENT_DATA_URL";

    private const int UploadTimeoutSeconds = 1;
    private const int OtherTimeoutSeconds = 5;

    public static string? ServiceUrl { get; set; } = Environment.GetEnvironmentVariable(ServiceUrlVariable);

    public static bool UploadAllPersistentDataFull(PersistentDataType type, PersistentDataTypeDataFormat data) => Upload(type, data, 0);

    public static bool UploadPersistentDataFull(PersistentDataType type, PersistentDataTypeDataFormat data) => Upload(type, data, 1);

    public static bool UploadPersistentDataIncrement(PersistentDataType type, PersistentDataTypeDataFormat data) => Upload(type, data, 2);

    /// <summary>Every record of the type; raises <see cref="InvalidOperationException"/> when the service does not answer them.</summary>
    public static PersistentDataTypeDataFormat DownloadAllPersistentDataUrl(PersistentDataType type)
    {
        var url = Address($"downloadPersistentData?type={Escaped(type)}");
        var answer = HttpUtils.GetBlocking(url, OtherTimeoutSeconds);
        if (answer.StatusCode != 200 || !answer.IsSuccessful) throw new InvalidOperationException($"DownloadPersistentDataUrl url:{url} 出错! msg:{answer.Error}");
        try
        {
            var records = JsonConvert.DeserializeObject<PersistentDataTypeDataFormat>(answer.Text ?? "")
                ?? throw new InvalidOperationException($"DownloadPersistentDataUrl url:{url} 出错! msg:empty answer");
            // A service that answers "keyDict": null has no records, as one that leaves it out.
            records.keyDict ??= [];
            return records;
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"DownloadPersistentDataUrl url:{url} 出错! msg:{e.Message}", e);
        }
    }

    /// <summary>The records of one key (the service is asked for the whole type); raises when the key is not there.</summary>
    public static PersistentDataKeyDataFormat DownloadPersistentDataUrl(PersistentDataType type, string key) =>
        DownloadAllPersistentDataUrl(type).keyDict.GetValueOrDefault(key)
        ?? throw new KeyNotFoundException($"DownloadPersistentDataUrl url:{Address($"downloadPersistentData?type={Escaped(type)}")} 出错! 未找到数据!");

    public static bool ClearPersistentData(PersistentDataType type, string key) =>
        Clear(Address($"clearPersistentData?type={Escaped(type)}&key={Uri.EscapeDataString(key)}"));

    public static bool ClearAllPersistentData(PersistentDataType type) => Clear(Address($"clearPersistentData?type={Escaped(type)}"));

    private static bool Upload(PersistentDataType type, PersistentDataTypeDataFormat data, int flag)
    {
        data.type = type.ToString();
        var url = Address("uploadPersistentData");
        var body = JsonConvert.SerializeObject(new PersistentDataTypeDataFormat_Internal { flag = flag, data = data });
        var answer = HttpUtils.PostJsonBlocking(url, body, UploadTimeoutSeconds);
        if (!answer.IsSuccessful) EngineLog.Error($"UploadPersistentData url: {url} 出错:{answer.Error}");
        return answer.IsSuccessful;
    }

    private static bool Clear(string url)
    {
        var answer = HttpUtils.GetBlocking(url, OtherTimeoutSeconds);
        if (!answer.IsSuccessful) EngineLog.Error($"清除持久化数据url: {url} 出错:{answer.Error}");
        return answer.IsSuccessful;
    }

    private static string Escaped(PersistentDataType type) => Uri.EscapeDataString(type.ToString());

    // Without an address the request fails like an unreachable service.
    private static string Address(string pathAndQuery) => (ServiceUrl ?? "") + pathAndQuery;
}
