using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Resource.Companions;

/// <summary>
/// A component that ties loaded resources to its object's lifetime: what it loads is given back
/// when it is destroyed. The engine only destroys (and so tells) components that have woken up,
/// so a companion on an inactive object is woken first (<see cref="EnsureAwake"/>).
/// </summary>
[LuaExport]
public abstract class LoadCompanionBase : Behaviour
{
    private bool _awake;

    private static readonly EngineSlot<bool> companionsOn = new(() => true);

    /// <summary><see cref="EnsureAwake"/> is active; one switch per engine.</summary>
    [LuaHide]
    public static bool ensureAwakeOn
    {
        get => companionsOn.Value;
        set => companionsOn.Value = value;
    }

    /// <summary>The engine has run this companion's start-up callback.</summary>
    [LuaHide]
    public bool IsAwake => _awake;

    /// <summary>
    /// Makes the companion of an inactive object run its start-up now, leaving the object, its
    /// children and its other components as they were: the others are switched off and the active
    /// children deactivated, the object is activated at the scene root for a moment, and everything
    /// is put back.
    /// </summary>
    public void EnsureAwake()
    {
        if (!ensureAwakeOn || _awake) return;
        Enabled = true;
        var owner = SceneObject;
        if (owner.ActiveInHierarchy) return;
        var others = owner.GetComponents<Behaviour>().Where(other => other != this && other.Enabled).ToList();
        foreach (var other in others) other.Enabled = false;
        var children = owner.Transform.Children.Where(child => child.SceneObject.ActiveSelf).Select(child => child.SceneObject).ToList();
        foreach (var child in children) child.SetActive(false);
        var (parent, sibling) = (owner.Transform.Parent, owner.Transform.SiblingIndex);
        var activated = !owner.ActiveSelf;
        if (activated) owner.SetActive(true);
        owner.Transform.SetParent(null);
        if (activated) owner.SetActive(false);
        _awake = true;
        owner.Transform.SetParent(parent);
        owner.Transform.SiblingIndex = sibling;
        foreach (var other in others) other.Enabled = true;
        foreach (var child in children) child.SetActive(true);
    }

    protected override void Awake() => _awake = true;
}
