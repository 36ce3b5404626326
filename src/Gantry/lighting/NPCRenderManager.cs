using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Lighting;

/// <summary>
/// Registers a character model under the id in its name ("…avatar_&lt;n&gt;_…") in its engine's
/// character registry, every frame, and publishes the character's centre as the follow point of
/// the shadow culling sphere. The registry position gives the character's light layer.
/// </summary>
[StoredType("NPCRenderManager")]
[LuaExport]
public sealed class NPCRenderManager : Behaviour
{
    public const string MissingIdError = " could not find npc id!!!";
    /// <summary>Eight light layers: bits 2 to 7 leave room for six characters.</summary>
    public const int MaxLayeredCharacters = 6;

    private static readonly ConditionalWeakTable<FrameLoop, Registry> registries = [];

    private SkinnedMeshRenderer[] skinnedMeshRenderers = [];
    private bool missingIdReported;

    public string myName { get; private set; } = "";

    public sealed record NPCReporterData(int npcId, SceneObject npcRootObject, string name = "");

    /// <summary>This engine's registry, in registration order.</summary>
    public static IReadOnlyList<NPCReporterData> npcRootObject => Current.Entries;

    public static Vector3 CullingSphereFollowPos() => Current.FollowPos;

    /// <summary>The root registered under <paramref name="npcId"/> (the first root when <paramref name="common"/>) and its light layer.</summary>
    public static SceneObject? ActiveNPCRootObject(int npcId, out uint lightLayer, bool common)
    {
        lightLayer = 1;
        var registry = Current;
        var entries = registry.Entries;
        if (common) return entries.Count > 0 ? entries[0].npcRootObject : null;
        var index = entries.FindIndex(entry => entry.npcId == npcId);
        if (index < 0) return null;
        if (entries.Count > 1) lightLayer = registry.LayerAt(index, npcId);
        return entries[index].npcRootObject;
    }

    /// <summary>The number between the first "avatar_" and the next "_" of a name; null without one.</summary>
    public static int? GetNPCId(string name)
    {
        var start = name.IndexOf("avatar_", StringComparison.Ordinal);
        if (start < 0) return null;
        var piece = name[(start + "avatar_".Length)..].Split('_')[0];
        if (piece.Length == 0) return 0;
        return piece.All(char.IsAsciiDigit) && int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    protected override void OnEnable()
    {
        myName = SceneObject.Name[(SceneObject.Name.LastIndexOf('/') + 1)..];
        skinnedMeshRenderers = [.. SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>()];
        ReportNpcData();
    }

    protected override void Update()
    {
        Current.FollowPos = FollowPoint();
        ReportNpcData();
    }

    protected override void OnDisable()
    {
        var registry = Current;
        registry.FollowPos = Vector3.Zero;
        if (GetNPCId(myName) is not { } id) return;
        var index = registry.Entries.FindIndex(entry => entry.npcId == id && entry.name == myName);
        if (index >= 0) registry.Entries.RemoveAt(index);
    }

    private void ReportNpcData()
    {
        if (GetNPCId(myName) is not (> 0 and var id))
        {
            if (!missingIdReported) EngineLog.Error("npc render manager name:" + myName + MissingIdError, this);
            missingIdReported = true;
            return;
        }
        var entries = Current.Entries;
        var index = entries.FindIndex(entry => entry.npcId == id);
        if (index >= 0)
        {
            var entry = entries[index];
            if (entry.npcRootObject == SceneObject && entry.name == myName) return;
            // Another live character holds the id: the current entry stays rather than swapping every frame.
            if (IsAlive(entry.npcRootObject) && entry.npcRootObject.ActiveInHierarchy && entry.npcRootObject.GetComponent<NPCRenderManager>() is { IsActiveAndEnabled: true }) return;
            entries.RemoveAt(index);
        }
        entries.Add(new NPCReporterData(id, SceneObject, myName));
    }

    private Vector3 FollowPoint()
    {
        if (skinnedMeshRenderers.Length == 0) return Transform.Position;
        var live = skinnedMeshRenderers.Where(IsAlive).ToList();
        return live.Count == 0 ? Vector3.Zero : live.Aggregate(Vector3.Zero, (sum, r) => sum + r.Bounds.Center) / live.Count;
    }

    private static Registry Current => registries.GetValue(FrameLoop.RequireCurrent(), static _ => new Registry());

    private sealed class Registry
    {
        private readonly HashSet<int> beyondLayersReported = [];

        public List<NPCReporterData> Entries { get; } = [];

        public Vector3 FollowPos { get; set; }

        // 4 << i for position i; positions past the eight light layers fall back to layer 1, logged once per id.
        public uint LayerAt(int index, int npcId)
        {
            if (index < MaxLayeredCharacters) return 4u << index;
            if (beyondLayersReported.Add(npcId))
                EngineLog.Warning($"npc render manager: character {npcId} is at registry position {index}, beyond the eight light layers; it is lit on layer 1");
            return 1;
        }
    }
}
