using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>Base of editor data assets that are many per class (maps).</summary>
public abstract class BaseSerializedScriptableObject : DataAsset, IAssetName
{
    private AssetNameAttribute? _configAttribute;

    /// <summary>A new asset of class T, given its creation hook.</summary>
    public static T New<T>() where T : BaseSerializedScriptableObject, new()
    {
        var asset = new T();
        asset.OnConfigAutoCreated();
        return asset;
    }

    /// <summary>The asset's answer to a search of the asset list.</summary>
    public virtual bool IsMatch(string search) => true;

    public virtual string AssetPath() => "";

    public virtual string AssetDir() => "";

    public virtual void OnConfigAutoCreated() { }

    /// <summary>Runs each time the asset is loaded or created.</summary>
    public virtual void OnLoad() { }

    public virtual string? DyAssetName() => null;

    public virtual string AssetName => AssetNaming.NameOf(this, DyAssetName(), ref _configAttribute);
}
