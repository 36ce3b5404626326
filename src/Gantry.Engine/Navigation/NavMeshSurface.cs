using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Navigation;

/// <summary>
/// Puts a navigation mesh into its engine while enabled on an active object, for the queries of
/// <see cref="NavMesh"/> and for agents. The mesh is in world coordinates; the object's transform does not move it.
/// </summary>
[StoredType("NavMeshSurface")]
public sealed class NavMeshSurface : Behaviour
{
    private static readonly ConditionalWeakTable<FrameLoop, List<NavMeshSurface>> EnabledByEngine = [];

    [Stored("navMeshData")]
    public NavMeshData? NavMeshData { get; set; }

    /// <summary>The meshes of the surfaces enabled in an engine, in the order they were enabled.</summary>
    internal static IEnumerable<NavMeshData> MeshesIn(FrameLoop loop)
    {
        if (!EnabledByEngine.TryGetValue(loop, out var surfaces)) yield break;
        foreach (var surface in surfaces)
        {
            if (surface.NavMeshData is { } data && IsAlive(data)) yield return data;
        }
    }

    protected override void OnEnable()
    {
        var surfaces = EnabledByEngine.GetOrCreateValue(SceneObject.World.Loop);
        if (!surfaces.Contains(this)) surfaces.Add(this);
    }

    protected override void OnDisable()
    {
        if (EnabledByEngine.TryGetValue(SceneObject.World.Loop, out var surfaces)) surfaces.Remove(this);
    }
}
