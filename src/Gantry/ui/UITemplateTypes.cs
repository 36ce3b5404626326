using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Text;

namespace Gantry.UI;

/// <summary>
/// Registers, under the names templates and data assets use, the engine's UI components and the
/// UI framework's own template components and colour table. Harmless to call again; any tool that
/// reads UI templates calls it too.
/// </summary>
public static class UITemplateTypes
{
    public static void Register()
    {
        UIComponentTypes.Register();
        TypeRegistry.Component<UIComponentOrder>("UIComponentOrder").Field("Order", c => c.Order, (c, v) => c.Order = v);
        TypeRegistry.Component<UICanvasOrderSync>("UICanvasOrderSync").Field("orderAdd", c => c.orderAdd, (c, v) => c.orderAdd = v);
        TypeRegistry.Component<UIRendererOrder>("UIRendererOrder").Field("order", c => c.order, (c, v) => c.order = v);
        TypeRegistry.Component<UIConfig>("UIConfig").Field("uiActiveConfigs", c => c.uiActiveConfigs, (c, v) => c.uiActiveConfigs = v);
        TypeRegistry.Component<UIAdaptScreen>("UIAdaptScreen")
            .Field("IgnoreAdaptation", c => c.IgnoreAdaptation, (c, v) => c.IgnoreAdaptation = v)
            .Field("AdaptNeedHide", c => c.AdaptNeedHide, (c, v) => c.AdaptNeedHide = v);
        TypeRegistry.Component<UITextContent>("UITextContent").Field("id", c => c.id, (c, v) => c.id = v);
        TypeRegistry.Component<UICustomColor>("UICustomColor").Field("CustomColorID", c => c.CustomColorID, (c, v) => c.CustomColorID = v);
        TypeRegistry.Record<UIColorData>("UIColorData")
            .Field("Name", d => d.Name, (d, v) => d.Name = v)
            .Field("Tag", d => d.Tag, (d, v) => d.Tag = v)
            .Field("Color", d => d.Color, (d, v) => d.Color = v)
            .Field("ID", d => d.ID, (d, v) => d.ID = v);
        TypeRegistry.DataAsset<UIColorDataObject>("UIColorDataObject").Field("datas", a => a.datas, (a, v) => a.datas = v);
    }
}
