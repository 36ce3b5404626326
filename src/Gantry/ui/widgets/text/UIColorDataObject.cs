using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Text;

/// <summary>The colour table data asset ("UI/Serialization_UIColor.asset").</summary>
[StoredType("UIColorDataObject")]
public sealed class UIColorDataObject : DataAsset
{
    [Stored]
    public List<UIColorData> datas = [];
}
