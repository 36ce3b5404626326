/*
 * Tags the shared materials of an object, and by default of its descendants, for post-processing.
 * OnEnable and Update both go through Join, so a change of the depth-of-field switch is noticed
 * while the controller runs. Joining adds it to a list shared by the engine's controllers and
 * requests a collection, which Update carries out before writing the mark to each live material.
 * The first to join turns the pipeline's extra target on, and the last to leave turns it off.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Render;

/// <summary>
/// Marks the shared materials of a model with the post-processing kind they take part in
/// ("_MRT_Types": 0 taking part, 1 excluded, 2 neither), written into the extra render target, and
/// keeps the pipeline's extra-target flag on while any controller is active. Materials are
/// collected the frame after joining (at once with <see cref="initImmediately"/>).
/// </summary>
[StoredType("MrtController")]
public sealed class MrtController : Behaviour
{
    public static readonly int MRT_Types = ShaderPropertyIds.Of("_MRT_Types");

    private static readonly Runtime.EngineSlot<List<MrtController>> active = new(static () => []);

    [Stored]
    public bool effectChild = true;

    [Stored]
    public bool noPPEffected;

    [Stored]
    public bool ppEffected;

    [Stored]
    public bool initImmediately;

    [Stored]
    public bool dependOnDOF;

    public readonly List<Material> materials = [];
    public int frameCount;
    public bool couldInit;

    /// <summary>The active controllers of this engine.</summary>
    public static List<MrtController> instanceList => active.Value;

    /// <summary>
    /// ppEffected wins: with both flags set the mark is 0, not 1.
    /// </summary>
    private int Mark => ppEffected ? 0 : noPPEffected ? 1 : 2;

    public static void EnableKeyword(Material material, string keyword)
    {
        if (!material.IsKeywordEnabled(keyword)) material.EnableKeyword(keyword);
    }

    public static void DisableKeyword(Material material, string keyword)
    {
        if (material.IsKeywordEnabled(keyword)) material.DisableKeyword(keyword);
    }

    protected override void OnEnable() => Join();

    protected override void Update()
    {
        Join();
        // A destroyed material starts a new collection; swapping in another live material does
        // not.
        if (materials.Any(material => !IsAlive(material))) couldInit = true;
        if (couldInit)
        {
            frameCount++;
            // Without initImmediately, the first pass raises frameCount from 0 to 1 and returns
            // before marking anything; the next raises it to 2 and collects.
            if (frameCount <= 1 && !initImmediately) return;
            couldInit = false;
            frameCount = 0;
            Collect();
        }
        foreach (var material in materials.Where(IsAlive)) material.SetFloat(MRT_Types, Mark);
    }

    protected override void OnDisable()
    {
        Leave();
        couldInit = false;
        // Shared materials can outlive this controller, so their mark goes back to 0 before the
        // list forgets them.
        foreach (var material in materials.Where(IsAlive)) material.SetFloat(MRT_Types, 0);
        materials.Clear();
    }

    private void Join()
    {
        // Leaving here keeps the collected materials, so Update goes on marking them while depth
        // of field is off.
        if (dependOnDOF && !GameContext.DepthOfFieldEnabled)
        {
            Leave();
            return;
        }
        if (instanceList.Contains(this)) return;
        instanceList.Add(this);
        couldInit = true;
        if (RenderPipelineUtils.GetPipelineAsset() is { } asset) asset.SupportsMrt = true;
    }

    private void Leave()
    {
        // Remove runs first: a controller that never joined changes nothing, and the flag stays on
        // while others remain.
        if (!instanceList.Remove(this) || instanceList.Count > 0) return;
        if (RenderPipelineUtils.GetPipelineAsset() is { } asset) asset.SupportsMrt = false;
    }

    private void Collect()
    {
        materials.Clear();
        foreach (var sceneObject in Objects())
        {
            foreach (var renderer in sceneObject.GetComponents<Renderer>())
            {
                foreach (var material in renderer.SharedMaterials)
                {
                    // Several renderers can share one material, so each is listed once.
                    if (material is not null && IsAlive(material) && !materials.Contains(material)) materials.Add(material);
                }
            }
        }
    }

    // Descendants depth first, children in order, the own object last.
    private IEnumerable<SceneObject> Objects()
    {
        if (effectChild)
        {
            foreach (var child in Descendants(Transform)) yield return child;
        }
        yield return SceneObject;
    }

    private static IEnumerable<SceneObject> Descendants(Transform parent)
    {
        // The copy keeps the walk valid if the children change while the caller consumes this lazy
        // sequence.
        foreach (var child in parent.Children.ToList())
        {
            foreach (var below in Descendants(child)) yield return below;
            yield return child.SceneObject;
        }
    }

    private static bool IsAlive(Material material) => EngineObject.IsAlive(material);
}
