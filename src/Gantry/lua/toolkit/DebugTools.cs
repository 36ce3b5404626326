using Gantry.Util;
using Gantry.Engine.App;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.Lua.Toolkit;

/// <summary>Debug helpers for scripts.</summary>
[LuaExport]
public static class DebugTools
{
    private const string RemoteDebugServerPath = "Misc/Debug/RemoteDebugServer.prefab";
    private const string FPSCounterPath = "Misc/Debug/AdvancedFPSCounter";

    /// <summary>
    /// The copy of the template at <paramref name="path"/> under the Other root, made there on first
    /// call (under the manager's Loader root when there is no Other root). A copy is found by the name the engine gives it (the template's root name plus
    /// "(Clone)"), so a template whose root carries its file's name exists at most once.
    /// </summary>
    [LuaHide]
    public static SceneObject? LoadPrefab(string path)
    {
        var other = RootNodeManager.Instance?.GetNode(NodeType.Other);
        var copyName = Path.GetFileNameWithoutExtension(path) + Instantiator.CloneSuffix;
        if (other?.Find(copyName) is { } existing) return existing.SceneObject;
        return GameObjectLoadManager.Instance?.Instantiate(path, forceDeactive: false, other);
    }

    /// <summary>Shows or hides the on-screen viewer of the last log lines.</summary>
    public static void OpenDebugLogUI()
    {
        var console = DeveloperConsole.Current;
        console.Visible = !console.Visible;
    }

    public static void OpenHdgRemoteDebug() => LoadPrefab(RemoteDebugServerPath);

    public static SceneObject? OpenFPSCounter() => LoadPrefab(FPSCounterPath);

    public static void SetFPSCounterActive(bool active) => OpenFPSCounter()?.SetActive(active);

    /// <summary>Switches the delayed mode of <see cref="Logging.Debug"/>; switching it off prints what is queued.</summary>
    public static void SwitchDelayLog(bool isOpen) => Logging.Debug.useDelayLog = isOpen;

    public static void CopyToClipboard(string? content) => Application.RequireCurrent().Device.Clipboard.Text = content ?? "";

    /// <summary>Ends the process at once, abnormally: the test of crash reporting.</summary>
    public static void ForceCrash() => Environment.FailFast("DebugTools.ForceCrash");

    /// <summary>The client GM input is not part of this client.</summary>
    public static void OpenClientGMInput()
    {
    }

    /// <summary>The service collector is not part of this client.</summary>
    public static void OpenSVCCollector()
    {
    }
}
