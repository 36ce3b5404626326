using System.Text.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Assets.Bundles;

/// <summary>
/// An index entry's settings pass between the writers' JSON objects and the element the index
/// keeps as their compact text, which the writer reads back token for token, so the stored index
/// keeps its bytes.
/// </summary>
public static class BundleMeta
{
    public static JsonElement? FromToken(JObject? meta)
    {
        if (meta is null) return null;
        using var document = System.Text.Json.JsonDocument.Parse(meta.ToString(Formatting.None));
        return document.RootElement.Clone();
    }

    internal static JToken ToToken(JsonElement meta)
    {
        using var reader = new JsonTextReader(new StringReader(meta.GetRawText())) { DateParseHandling = DateParseHandling.None };
        return JToken.ReadFrom(reader);
    }
}
