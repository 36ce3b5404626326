namespace Gantry.MapEditor.Data;

/// <summary>The fixed name of an editor data asset class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AssetNameAttribute(string assetName) : Attribute
{
    public string AssetName { get; } = assetName;
}

/// <summary>An editor asset that knows its name.</summary>
public interface IAssetName
{
    string AssetName { get; }

    string PrefabName => AssetName;
}
