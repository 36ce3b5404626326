using System.Globalization;
using System.Text;
using Gantry.Formats;
using Gantry.Lua;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Patch;

/// <summary>
/// The encrypted head config of the patch server: blocks of settings, each limited to a range of
/// packaged resource versions, that switch patching, set the special mark, hand Lua code to the
/// game entry and overwrite fields of the packaged patch version ("appPV_" + field name).
/// </summary>
[LuaExport]
public sealed class HeadConfig
{
    public const string VersionMinKey = "version_min";
    public const string VersionMaxKey = "version_max";
    public const string AppPatchVersionPrefix = "appPV_";

    /// <summary>Parses the file bytes; never throws. An invalid file leaves <see cref="isValid"/> false.</summary>
    [LuaHide]
    public HeadConfig(byte[]? bytes)
    {
        if (bytes is null) return;
        try
        {
            var plain = AES.AESDecryptStringFromBase64(Encoding.ASCII.GetString(bytes), CryptoSettings.HeadConfigKeyBytes);
            if (plain is null) return;
            configList.AddRange(ReadBlocks(plain));
            isValid = true;
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidDataException or ArgumentException)
        {
            configList.Clear();
        }
    }

    public bool isValid { get; set; }

    public string? spMark { get; set; }

    public bool? patchEnable { get; set; }

    public string? luaCode { get; set; }

    [LuaHide]
    public List<Dictionary<string, string>> configList { get; } = [];

    [LuaHide]
    public Dictionary<string, string> mergedConfig { get; } = new(StringComparer.Ordinal);

    /// <summary>The config in the file bytes when it is valid, else null.</summary>
    public static HeadConfig? Parse(byte[]? bytes)
    {
        var config = new HeadConfig(bytes);
        return config.isValid ? config : null;
    }

    /// <summary>A config of the blocks in the file's plain JSON, for tooling; throws <see cref="InvalidDataException"/> when the text is not that JSON.</summary>
    [LuaHide]
    public static HeadConfig FromJson(string plain)
    {
        var config = new HeadConfig(null);
        try
        {
            config.configList.AddRange(ReadBlocks(plain));
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        config.isValid = true;
        return config;
    }

    public static string? GetConfig(Dictionary<string, string> dict, string key) => dict.GetValueOrDefault(key);

    /// <summary>Merges the blocks that apply to the packaged resource version (later blocks win) and applies them.</summary>
    public void Resolve(PatchVersion appPatchVersion)
    {
        mergedConfig.Clear();
        var lcr = appPatchVersion.lcr;
        foreach (var block in configList.Where(block => Applies(block, lcr)))
        {
            foreach (var (key, value) in block)
            {
                if (key is not (VersionMinKey or VersionMaxKey)) mergedConfig[key] = value;
            }
        }
        ApplyConfig(appPatchVersion);
        isValid = true;
    }

    /// <summary>Sets each merged setting on the whitelisted member it names; other names and values that do not convert are skipped.</summary>
    public void ApplyConfig(PatchVersion appPatchVersion)
    {
        foreach (var (key, value) in mergedConfig)
        {
            if (!key.StartsWith(AppPatchVersionPrefix, StringComparison.Ordinal))
            {
                if (OwnSetters.TryGetValue(key, out var setOwn)) setOwn(this, value);
            }
            else if (VersionSetters.TryGetValue(key[AppPatchVersionPrefix.Length..], out var setField))
            {
                setField(appPatchVersion, value);
            }
        }
    }

    /// <summary>The blocks as the file's JSON, encrypted with a fresh IV, in Base64: what the tooling writes.</summary>
    public string DumpToBase64()
    {
        var blocks = new JArray(configList.Select(block => new JArray(block.Select(pair => new JObject { ["Key"] = pair.Key, ["Value"] = pair.Value }))));
        return AES.AESEncryptStringToBase64(blocks.ToString(Formatting.None), CryptoSettings.HeadConfigKeyBytes);
    }

    private static IEnumerable<Dictionary<string, string>> ReadBlocks(string plain)
    {
        var root = JToken.Parse(plain);
        if (root.Type == JTokenType.Null) return [];
        if (root is not JArray blocks) throw new InvalidDataException("the head config is not an array of blocks");
        return blocks.Select(ReadBlock).ToList();
    }

    private static Dictionary<string, string> ReadBlock(JToken token)
    {
        if (token is not JArray pairs) throw new InvalidDataException("a head config block is not an array of pairs");
        var block = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in pairs)
        {
            if (pair is not JObject { } entry || entry["Key"] is not JValue { Type: JTokenType.String } key || entry["Value"] is not JValue { Type: JTokenType.String } value)
                throw new InvalidDataException("a head config pair needs a text Key and a text Value");
            if (!block.TryAdd((string)key!, (string)value!))
                throw new InvalidDataException($"a head config block repeats the key \"{(string)key!}\"");
        }
        return block;
    }

    private static bool Applies(Dictionary<string, string> block, int lcr) =>
        Bound(block, VersionMinKey, min => lcr >= min) && Bound(block, VersionMaxKey, max => lcr < max);

    private static bool Bound(Dictionary<string, string> block, string key, Func<int, bool> holds) =>
        !block.TryGetValue(key, out var text) || (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bound) && holds(bound));

    /// <summary>The only members a setting may change: names, not reflection, so no private state is reachable.</summary>
    private static readonly Dictionary<string, Action<HeadConfig, string>> OwnSetters = new(StringComparer.Ordinal)
    {
        ["spMark"] = (config, text) => config.spMark = text,
        ["patchEnable"] = (config, text) => { if (bool.TryParse(text, out var flag)) config.patchEnable = flag; },
        ["luaCode"] = (config, text) => config.luaCode = text,
    };

    private static readonly Dictionary<string, Action<PatchVersion, string>> VersionSetters = new(StringComparer.Ordinal)
    {
        ["lcr"] = Whole((version, value) => version.lcr = value),
        ["engineRvn"] = Whole((version, value) => version.engineRvn = value),
        ["minEngineRvn"] = Whole((version, value) => version.minEngineRvn = value),
        ["luaRvn"] = Whole((version, value) => version.luaRvn = value),
        ["obb"] = Whole((version, value) => version.obb = value),
        ["patchPhaseSize"] = Whole((version, value) => version.patchPhaseSize = value),
        ["patchInfoSize"] = Whole((version, value) => version.patchInfoSize = value),
        ["downloadLog"] = Real((version, value) => version.downloadLog = value),
        ["timeStamp"] = Real((version, value) => version.timeStamp = value),
        ["appPatch"] = (version, text) => { if (bool.TryParse(text, out var flag)) version.appPatch = flag; },
        ["spMark"] = (version, text) => version.spMark = text,
        ["forerunner"] = (version, text) => version.forerunner = text,
        ["versionPath"] = (version, text) => version.versionPath = text,
        ["patchInfoMD5"] = (version, text) => version.patchInfoMD5 = text,
        ["postfix"] = (version, text) => version.postfix = text,
    };

    private static Action<PatchVersion, string> Whole(Action<PatchVersion, int> set) => (version, text) =>
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) set(version, value);
    };

    private static Action<PatchVersion, string> Real(Action<PatchVersion, float> set) => (version, text) =>
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) set(version, value);
    };
}
