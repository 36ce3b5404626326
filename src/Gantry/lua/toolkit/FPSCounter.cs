using Gantry.Util.Tools;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.Lua.Toolkit;

/// <summary>
/// The on-screen frame-rate counter: the game's counter template, made once under the Other root
/// node on first open and shown or hidden after that. A game that ships no such template gets
/// the loader's failure in the log and no counter.
/// </summary>
[LuaExport]
public sealed class FPSCounter : DestroyableSingleton<FPSCounter>
{
    public const string TemplatePath = "Misc/FPSCounter/AdvancedFPSCounter";

    private SceneObject? go;

    public static void Open()
    {
        if (Instance is not { } counter) return;
        if (!EngineObject.IsAlive(counter.go)) counter.go = GameObjectLoadManager.Instance?.Instantiate(TemplatePath, forceDeactive: false, NodeType.Other);
        counter.go?.SetActive(true);
    }

    public static void Close()
    {
        if (Instance?.go is { } made && EngineObject.IsAlive(made)) made.SetActive(false);
    }

    [LuaHide]
    public override void Destroy()
    {
        GameObjectLoadManager.Instance?.Destroy(go);
        go = null;
    }
}
