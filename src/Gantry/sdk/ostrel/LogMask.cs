using System.Text.RegularExpressions;
using Gantry.Formats;
using Newtonsoft.Json;

namespace Gantry.Sdk.Ostrel;

/// <summary>
/// Hides the secrets bridge messages carry (login tokens, identity numbers and names, CD keys,
/// passwords, the test environment's header) from log lines, at every depth, including the JSON
/// text a call carries inside its "param" string. A line's JSON is read as JSON; text that does
/// not read (a malformed native message) is masked by pattern instead.
/// </summary>
public static class LogMask
{
    public const string Placeholder = "***";

    private static readonly HashSet<string> SecretKeys =
        ["token", "accessToken", "idCardNum", "identityNumber", "realName", "cdKey", "password", "dravoHeader", "encryptedNickname"];

    // "name" is a secret only beside an identity number, in the real-name records.
    private static readonly string[] IdentityKeys = ["idCardNum", "identityNumber"];

    // Keys at any level of string escaping: a quote preceded by a run of backslashes, the same run
    // around the key and its text value.
    private static readonly Regex SecretPattern = KeyPattern(SecretKeys);
    private static readonly Regex NamePattern = KeyPattern(["name"]);

    public static string Mask(string line)
    {
        var start = line.IndexOfAny(['{', '[']);
        if (start < 0) return line;
        try
        {
            var node = JsonMapper.ToObject(line[start..]);
            return MaskNode(node) ? line[..start] + node.ToJson() : line;
        }
        catch (JsonException)
        {
            return MaskByPattern(line);
        }
    }

    private static bool MaskNode(JsonData node)
    {
        if (node.IsArray) return node.Items.Aggregate(false, (changed, item) => MaskNode(item) | changed);
        if (!node.IsObject) return false;
        var identity = IdentityKeys.Any(node.ContainsKey);
        var changed = false;
        foreach (var (key, value) in node.Members.ToList())
        {
            if (SecretKeys.Contains(key) || (identity && key == "name"))
            {
                node[key] = Placeholder;
                changed = true;
            }
            else if (value.Type == JsonType.String && MaskedInnerJson(value.ToString()) is { } inner)
            {
                node[key] = inner;
                changed = true;
            }
            else changed |= MaskNode(value);
        }

        return changed;
    }

    // A text member that holds JSON, as "param" does, masked inside; null when nothing in it is secret.
    private static string? MaskedInnerJson(string text)
    {
        if (text.Length == 0 || (text[0] != '{' && text[0] != '[')) return null;
        try
        {
            var inner = JsonMapper.ToObject(text);
            return MaskNode(inner) ? inner.ToJson() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string MaskByPattern(string line)
    {
        var masked = SecretPattern.Replace(line, Replacement);
        return IdentityKeys.Any(line.Contains) ? NamePattern.Replace(masked, Replacement) : masked;
    }

    private static string Replacement(Match match)
    {
        var quote = match.Groups["q"].Value;
        return quote + match.Groups["key"].Value + quote + ":" + quote + Placeholder + quote;
    }

    private static Regex KeyPattern(IEnumerable<string> keys) => new(
        @"(?<q>\\*"")(?<key>" + string.Join("|", keys.Select(Regex.Escape)) + @")\k<q>\s*:\s*(?:\k<q>.*?\k<q>|[^,}\]\s""\\]+)",
        RegexOptions.Compiled);
}
