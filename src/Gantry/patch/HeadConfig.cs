using System.Globalization;
using System.Reflection;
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

    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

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

    /// <summary>Sets each merged setting on the member it names; unknown names and values that do not convert are skipped.</summary>
    public void ApplyConfig(PatchVersion appPatchVersion)
    {
        foreach (var (key, value) in mergedConfig)
        {
            var isVersionField = key.StartsWith(AppPatchVersionPrefix, StringComparison.Ordinal);
            object target = isVersionField ? appPatchVersion : this;
            var name = isVersionField ? key[AppPatchVersionPrefix.Length..] : key;
            TrySet(target, name, value);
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
            block.Add((string)key!, (string)value!);
        }
        return block;
    }

    private static bool Applies(Dictionary<string, string> block, int lcr) =>
        Bound(block, VersionMinKey, min => lcr >= min) && Bound(block, VersionMaxKey, max => lcr < max);

    private static bool Bound(Dictionary<string, string> block, string key, Func<int, bool> holds) =>
        !block.TryGetValue(key, out var text) || (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bound) && holds(bound));

    private static void TrySet(object target, string name, string text)
    {
        var type = target.GetType();
        if (type.GetField(name, MemberFlags) is { } field)
        {
            if (Convert(text, field.FieldType) is { } value) field.SetValue(target, value);
        }
        else if (type.GetProperty(name, MemberFlags) is { CanWrite: true } property && Convert(text, property.PropertyType) is { } value)
        {
            property.SetValue(target, value);
        }
    }

    private static object? Convert(string text, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        var culture = CultureInfo.InvariantCulture;
        return underlying switch
        {
            _ when underlying == typeof(string) => text,
            _ when underlying == typeof(bool) => bool.TryParse(text, out var flag) ? flag : null,
            _ when underlying == typeof(int) => int.TryParse(text, NumberStyles.Integer, culture, out var whole) ? whole : null,
            _ when underlying == typeof(long) => long.TryParse(text, NumberStyles.Integer, culture, out var large) ? large : null,
            _ when underlying == typeof(float) => float.TryParse(text, NumberStyles.Float, culture, out var real) ? real : null,
            _ when underlying == typeof(double) => double.TryParse(text, NumberStyles.Float, culture, out var precise) ? precise : null,
            _ => null,
        };
    }
}
