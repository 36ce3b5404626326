using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Resource.Loaders;
using Gantry.UI.Widgets.Lists;
using Gantry.UI.Widgets.Text;

namespace Gantry.UI;

public sealed partial class UIFactory
{
    private FileLoader? colorLoader;

    /// <summary>A window is cloned afresh; any other UI comes from the child pool. Either is inactive; null when the template does not load.</summary>
    private static SceneObject? LoadObject(UIState state) => state.IsWindow
        ? GameObjectLoadManager.Instance?.Instantiate(state.PrefabPath, forceDeactive: true)
        : ChildrenPool.Instance?.Get(state.PrefabPath);

    /// <summary>Windows are never pooled: destroying one releases its template. Other UIs go back to the child pool.</summary>
    private static void ReleaseObject(UIState state, SceneObject gameObject)
    {
        if (state.IsWindow) GameObjectLoadManager.Instance?.Destroy(gameObject);
        else ChildrenPool.Instance?.Release(state.PrefabPath, gameObject);
    }

    /// <summary>Reads the colour table; its loader is held while the manager lives. A table that does not load leaves no colours.</summary>
    private void LoadColorTable()
    {
        colorLoader = LoaderFactory.LoadFile(colorSettingPath.ToLowerInvariant(), LoaderMode.Sync);
        if (colorLoader?.ResultObject is not UIColorDataObject table) return;
        foreach (var data in table.datas)
        {
            if (!colors.TryAdd(data.ID, data)) EngineLog.Warning($"{colorSettingPath}: colour id {data.ID} is listed again; the first entry is kept.");
        }
    }

    private void ReleaseColorTable()
    {
        LoaderFactory.ReleaseLoader(colorLoader);
        colorLoader = null;
        colors.Clear();
    }
}
