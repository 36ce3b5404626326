using Gantry.Engine.Serialization;
using Gantry.Runtime;

namespace Gantry.MapEditor.Data;

/// <summary>
/// Base of editor data assets that exist once per class (the map list, the catalogues). The one
/// instance of the run is <see cref="Instance"/>; <see cref="EditorAssetFiles"/> loads and saves it
/// in the folder of the editor's data.
/// </summary>
public abstract class BaseGlobalSerializedScriptableObject<T> : DataAsset, IAssetName where T : BaseGlobalSerializedScriptableObject<T>, new()
{
    private AssetNameAttribute? _configAttribute;

    public static T Instance
    {
        get => RuntimeScope.Current.GetOrCreateSingleton<T>();
        set => RuntimeScope.Current.SetSingleton(value);
    }

    public virtual void OnLoad() { }

    public virtual string? DyAssetName() => null;

    public virtual string AssetName => AssetNaming.NameOf(this, DyAssetName(), ref _configAttribute);
}
