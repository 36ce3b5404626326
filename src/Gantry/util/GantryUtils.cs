using System.Numerics;
using System.Reflection;
using Gantry.Engine.App;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Config;
using Gantry.Engine.UI.Events;
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Util;

/// <summary>Engine helpers: safe destruction, component lookups, PNG saving, touch detection, quitting and platform names.</summary>
[LuaExport(MarkedOnly = true)]
public static class GantryUtils
{
    [LuaMember]
    public const string DestroyBinName = "DestroyBin";

    private static readonly EngineSlot<bool> immediateDestroy = new(() => true);

    /// <summary>The body of a finished HTTP request; null for a request that failed (connection, HTTP status or data error) or brought no body.</summary>
    public static byte[]? GetBytesFromWebRequest(HttpResponse? request) => request?.SuccessfulData;

    /// <summary>Read by the object load manager: when false, an object is deactivated before it is destroyed. One switch per engine.</summary>
    [LuaMember]
    public static bool useImmediateDestory
    {
        get => immediateDestroy.Value;
        set => immediateDestroy.Value = value;
    }

    /// <summary>
    /// No stack trace on info, warning and error lines when <paramref name="noTrace"/>, otherwise
    /// script-only traces. Exception lines keep theirs.
    /// </summary>
    [LuaMember]
    public static void SetNoTraceLog(bool noTrace) =>
        EngineLog.StackTraces = noTrace ? LogStackTraceMode.None : LogStackTraceMode.ScriptOnly;

    /// <summary>Destroys the object once the frame's updates are done; an object already gone is ignored.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (EngineObject.IsAlive(obj)) EngineObject.Destroy(obj);
    }

    /// <summary>
    /// Moves the object under "DestroyBin" of the Other root, when that root exists, so that it
    /// leaves its parent at once, then destroys it once the frame's updates are done.
    /// </summary>
    public static void DestroyModel(SceneObject? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        var other = RootNodeManager.IsDestroyed ? null : RootNodeManager.Instance?.GetNode(NodeType.Other);
        if (other is not null) obj!.Transform.SetParent(DestroyBinUnder(other));
        Destroy(obj);
    }

    public static T AddComponent<T>(SceneObject go) where T : Component, new() => go.GetOrAddComponent<T>();

    public static T AddComponent<T>(Transform trsf) where T : Component, new() => trsf.SceneObject.GetOrAddComponent<T>();

    /// <summary>
    /// The first <typeparamref name="T"/> from the object (or, without <paramref name="includeSelf"/>,
    /// its parent) upwards; null when the starting object is inactive and inactive ones are not wanted.
    /// </summary>
    public static T? GetComponentInParent<T>(SceneObject go, bool withNonActive, bool includeSelf) where T : class
    {
        var start = includeSelf ? go.Transform : go.Transform.Parent;
        if (start is null || (!withNonActive && !start.SceneObject.ActiveInHierarchy)) return null;
        for (var node = start; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    public static void ResetTransform(Transform t, Quaternion rotate)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = rotate;
    }

    /// <summary>Writes the texture as a PNG file, creating its folder and replacing an existing file.</summary>
    public static void SaveTexture(Texture? texture, string fullPath)
    {
        if (!EngineObject.IsAlive(texture)) return;
        var folder = Path.GetDirectoryName(Path.GetFullPath(fullPath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(fullPath, texture!.EncodeToPng());
    }

    /// <summary>True when a touch is down or a key or button went down this frame.</summary>
    public static bool IsPlayerTouch() => Input.TouchCount > 0 || Input.AnyKeyDown;

    /// <summary>Asks the application to quit after the current frame.</summary>
    [LuaMember]
    public static void ExitGame() => Application.Current?.Quit();

    /// <summary>"Android", "Windows", "iOS" or "MacOS"; null for a platform without a name here.</summary>
    public static string? GetPlatformNameByRuntimePlatform(AppPlatform platform) => GameConfig.PlatformNameOf(platform);

    public static string? GetStringMD5(string? source) => MD5Utils.CalculateMD5(source);

    /// <summary>Every field the type declares (public or not, instance or static), then those of each base type in turn.</summary>
    public static IEnumerable<FieldInfo> GetAllFields(Type? t)
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        for (var type = t; type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(declared)) yield return field;
        }
    }

    private static Transform DestroyBinUnder(Transform other)
    {
        var bin = other.Find(DestroyBinName);
        if (bin is not null) return bin;
        var created = new SceneObject(DestroyBinName).Transform;
        created.SetParent(other, keepWorldPose: false);
        return created;
    }
}
