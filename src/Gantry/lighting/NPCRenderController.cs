using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Lighting;

/// <summary>
/// A scene's lighting rig for the character its object name names ("&lt;id&gt;…", or "Common…"
/// for the first registered character). Each frame it asks the registry for the character's root
/// and light layer and, when either changed, moves its rig there: renderers onto the layer
/// (weapon renderers also onto bit 1), lights onto the same layer.
/// </summary>
[StoredType("NPCRenderController")]
[LuaExport]
public sealed class NPCRenderController : Behaviour
{
    public const string WeaponNodeName = "Weapon_model";
    public const uint WeaponLayer = 2;

    [Stored("profile")]
    public NPCRenderProfile profile { get; set; } = new();

    public SceneObject? _rootObject { get; private set; }

    public uint _LightLayerEnum { get; private set; } = 1;

    public int npcId { get; private set; } = -1;

    public bool isCommon { get; private set; }

    public string myName { get; private set; } = "";

    public bool IsCommon() => isCommon;

    public int GetNPCId() => npcId;

    public static IReadOnlyList<Material?> GetMaterials(Renderer renderer) => renderer.SharedMaterials;

    /// <summary>Whether an ancestor of the transform (not the transform itself) is the weapon node.</summary>
    public static bool IsWeaponRenderer(Transform transform)
    {
        for (var parent = transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.SceneObject.Name == WeaponNodeName) return true;
        }
        return false;
    }

    public bool SetNPCRootObject(SceneObject? root, uint lightLayer)
    {
        if (_rootObject is not null && _rootObject != root)
        {
            if (IsAlive(_rootObject)) SetNPCLightLayer(1);
            profile.Disable();
        }
        _rootObject = root;
        _LightLayerEnum = lightLayer;
        var renderers = root is not null && IsAlive(root) ? root.GetComponentsInChildren<Renderer>() : [];
        if (renderers.Count == 0)
        {
            profile.SetNPCRootObject(null, [], []);
            return false;
        }
        var materials = renderers.SelectMany(renderer => renderer.SharedMaterials).OfType<Material>().ToList();
        SetNPCLightLayer(lightLayer);
        profile.SetNPCRootObject(root, materials, renderers);
        profile.SetLightLayerMask(lightLayer);
        profile.Apply();
        return true;
    }

    public void SetNPCLightLayer(uint lightLayer)
    {
        if (_rootObject is null || !IsAlive(_rootObject)) return;
        foreach (var renderer in _rootObject.GetComponentsInChildren<Renderer>())
            renderer.RenderingLayerMask = IsWeaponRenderer(renderer.Transform) ? lightLayer | WeaponLayer : lightLayer;
    }

    protected override void OnEnable()
    {
        myName = SceneObject.Name[(SceneObject.Name.LastIndexOf('/') + 1)..];
        isCommon = myName.StartsWith("Common", StringComparison.Ordinal);
        var digits = new string([.. myName.TakeWhile(char.IsAsciiDigit)]);
        npcId = digits.Length > 0 && int.TryParse(digits, out var id) ? id : -1;
        if (npcId <= 0 && !isCommon) EngineLog.Error("npc render controller name:" + SceneObject.Name + NPCRenderManager.MissingIdError, this);
        Check();
    }

    protected override void Update() => Check();

    protected override void OnDisable() => _rootObject = null;

    private void Check()
    {
        var root = NPCRenderManager.ActiveNPCRootObject(npcId, out var layer, isCommon);
        if (root != _rootObject || layer != _LightLayerEnum) SetNPCRootObject(root, layer);
    }
}
