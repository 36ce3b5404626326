using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Text;

/// <summary>The colour table data asset ("UI/Serialization_UIColor.asset").</summary>
public sealed class UIColorDataObject : DataAsset
{
    public List<UIColorData> datas = [];
}
