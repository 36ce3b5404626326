using System.Reflection;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.MapEditor.Data;

/// <summary>
/// Base of editor tool components that exist once in the scene, found by their scene object's
/// name. The found component is kept per engine and found again once it is destroyed.
/// </summary>
public abstract class GlobalMono<T> : Behaviour where T : GlobalMono<T>
{
    private static readonly EngineSlot<T?> _instance = new(() => null);

    /// <summary>The class's configuration; a class without one is made on first use and named by its class name.</summary>
    public static GlobalMonoConfigAttribute ConfigAttribute { get; } =
        typeof(T).GetCustomAttribute<GlobalMonoConfigAttribute>() ?? new GlobalMonoConfigAttribute("", true, "");

    public static string InstanceName => ConfigAttribute.LabelText.Length > 0 ? ConfigAttribute.LabelText : typeof(T).Name;

    /// <summary>The live instance; looked for when there is none and the class is made on first use. May be null.</summary>
    public static T? Instance
    {
        get
        {
            if (!IsAlive(_instance.Value) && ConfigAttribute.AutoCreate) CreateInstance();
            return IsAlive(_instance.Value) ? _instance.Value : null;
        }
    }

    /// <summary>Finds the object named <see cref="InstanceName"/>, keeps its T, moves it first among its siblings and initialises it.</summary>
    public static void CreateInstance()
    {
        var found = SceneWorld.Current?.FindObject(InstanceName);
        _instance.Value = found?.GetComponent<T>();
        if (_instance.Value is not { } instance) return;
        found!.Transform.SetAsFirstSibling();
        instance.OnInit();
    }

    /// <summary>Destroys the instance's object and every further object of the instance's name, at once.</summary>
    public static void DestroyInstance()
    {
        if (IsAlive(_instance.Value))
        {
            _instance.Value!.OnSelfDestroy();
            DestroyNow(_instance.Value!.SceneObject);
        }
        _instance.Value = null;
        while (SceneWorld.Current?.FindObject(InstanceName) is { } other) DestroyNow(other);
    }

    protected virtual void OnInit() { }

    protected virtual void OnSelfDestroy() { }
}
