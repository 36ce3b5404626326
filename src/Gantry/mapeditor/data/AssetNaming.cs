using System.Reflection;
using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>The name of an editor data asset: its dynamic name, else its class's fixed name, else the object's own name.</summary>
internal static class AssetNaming
{
    public static string NameOf(DataAsset asset, string? dynamicName, ref AssetNameAttribute? cache)
    {
        if (!string.IsNullOrEmpty(dynamicName)) return dynamicName;
        cache ??= asset.GetType().GetCustomAttribute<AssetNameAttribute>() ?? new AssetNameAttribute("");
        return cache.AssetName.Length == 0 ? asset.Name : cache.AssetName;
    }
}
