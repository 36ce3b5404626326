using Gantry.Download;
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Runtime;
using System.Text;
using System.Text.Json.Serialization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Patch;

/// <summary>
/// One patch state: the resource version, the server URLs of the version files and resources, the
/// mark and postfix that pick variants of the version files, the size and MD5 of the file list,
/// and values for the scripts. Stored as its JSON (defaults left out) followed by the MD5 trailer.
/// </summary>
[LuaExport]
public sealed class PatchVersion
{
    private const int IntranetLookupTimeoutSeconds = 5;

    // Every version and resource URL of a start asks for the server, so it is looked up once per engine.
    private static readonly EngineSlot<string?> intranetServer = new(() => null);

    // First in the file, as the record lists it; members without an order come after. Its setter is
    // internal so that the generated serialiser can read it back.
    [JsonPropertyOrder(-2)]
    [JsonInclude]
    [LuaReadOnly]
    public bool isValid { get; internal set; } = true;

    public int lcr;
    public int engineRvn;
    public int minEngineRvn;
    public int luaRvn;
    public List<string>? versionUrls;
    public List<string>? resUrls;
    public string? spMark;
    public string? forerunner;
    public string? versionPath;
    public int obb;
    public float downloadLog;
    public int patchPhaseSize;
    public int patchInfoSize;
    public string? patchInfoMD5;
    public float timeStamp;
    public bool appPatch;
    public string? postfix;

    /// <summary>The record in a version file, or null when the bytes are missing, fail the trailer or are not the record's JSON.</summary>
    public static PatchVersion? ParseWithMD5(byte[]? bytes)
    {
        if (bytes is null) return null;
        try
        {
            return MD5Utils.VerifyMD5Mark(bytes, out var content) ? System.Text.Json.JsonSerializer.Deserialize(content, PatchJsonContext.Stored.PatchVersion) : null;
        }
        // A file shorter than the trailer is an ArgumentException of the check.
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>"patch_version_" + platform, then "_" + mark and "." + postfix when they are not empty.</summary>
    public static string GetOuterPatchVersionName(string? spMark, string? postfix) =>
        GetOuterPatchVersionName(ResConfig.BundlesPlatform, spMark, postfix);

    /// <summary>The same for a given platform, for tools that run outside the application.</summary>
    public static string GetOuterPatchVersionName(string platform, string? spMark, string? postfix) =>
        "patch_version_" + platform + Suffixes(spMark, postfix);

    /// <summary>The development patch server's base URL: asked of the server itself once per start, the configured default otherwise.</summary>
    public static string GetIntranetServer() => intranetServer.Value ??= LookUpIntranetServer();

    private static string LookUpIntranetServer()
    {
        var fallback = ResConfig.IntraPatchServer;
        var answer = HttpUtils.GetBlocking(fallback + "/intranet", IntranetLookupTimeoutSeconds);
        if (!answer.IsSuccessful) return fallback;
        try
        {
            var cn = JObject.Parse(answer.Text)["CN"];
            var url = cn is JObject perPlatform ? perPlatform[ResConfig.BundlesPlatform] : cn;
            return url is JValue { Type: JTokenType.String } text ? (string)text! : fallback;
        }
        catch (JsonException)
        {
            return fallback;
        }
    }

    public static string GetIntraPatchUrl(string buildName) => $"{GetIntranetServer()}/pl/{ResConfig.BundlesPlatform}/";

    public static string GetIntranetPubPatchUrl() => GetIntraPatchUrl("pub");

    public byte[] DumpWithMD5() => MD5Utils.AppendMD5Mark(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(this, PatchJsonContext.Stored.PatchVersion));

    public UrlGroup GetVersionUrlGroup(bool forceIntranet) => forceIntranet ? new UrlGroup(new List<string> { GetIntranetPubPatchUrl() }) : new UrlGroup(versionUrls);

    public UrlGroup GetResUrlGroup(bool forceIntranet) => forceIntranet ? new UrlGroup(new List<string> { GetIntranetPubPatchUrl() }) : new UrlGroup(resUrls);

    /// <summary>The first version URL followed directly by the head config's name (the base URLs end with "/").</summary>
    public string GetHeadConfigUrl(bool forceIntranet, string? finalPostfix) =>
        GetVersionUrlGroup(forceIntranet).Get() + "head_config_" + ResConfig.BundlesPlatform + Suffixes(spMark, finalPostfix);

    public UrlGroup GetPatchVersionUrls(bool forceIntranet, string? finalSPMark, string? finalPostfix)
    {
        var group = GetVersionUrlGroup(forceIntranet);
        group.Concat(GetOuterPatchVersionName(finalSPMark, finalPostfix));
        return group;
    }

    public UrlGroup GetPatchInfoParentUrls(bool forceIntranet, string? platform)
    {
        var group = GetResUrlGroup(forceIntranet);
        group.Concat(versionPath + "/" + (platform ?? ResConfig.BundlesPlatform) + "/");
        return group;
    }

    public UrlGroup GetPatchInfoUrls(bool forceIntranet, string? platform)
    {
        var group = GetPatchInfoParentUrls(forceIntranet, platform);
        group.Concat(ResFileInfo.PatchInfoFullZip);
        return group;
    }

    public UrlGroup GetPatchResUrlBase(bool forceIntranet)
    {
        var group = GetResUrlGroup(forceIntranet);
        group.Concat("repo/");
        return group;
    }

    private static string Suffixes(string? spMark, string? postfix) =>
        (string.IsNullOrEmpty(spMark) ? "" : "_" + spMark) + (string.IsNullOrEmpty(postfix) ? "" : "." + postfix);
}
