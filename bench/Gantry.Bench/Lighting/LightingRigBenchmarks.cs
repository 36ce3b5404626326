/*
 * Measures two separate costs on one headless scene: applying the lighting rigs, and recording a
 * lit frame. Setup builds the scene once with a camera, a soft-shadowed sun and six characters,
 * each paired with a rig, then steps the host so both benchmarks start from a scene that has
 * already run. Neither benchmark steps the host itself, so per-frame updates stay out of the
 * measured time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lighting;

namespace Gantry.Bench.Lighting;

/// <summary>
/// Six registered characters, each with a rig of two point and two extra lights (one a shadow-casting
/// spot) and the three-colour ambient: applying all six rigs, and recording one frame of the scene
/// with shadows on the recording backend.
/// </summary>
[MemoryDiagnoser]
public class LightingRigBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<NPCRenderController> rigs = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 1, -8);
        new SceneObject("Sun").AddComponent<Light>().Shadows = LightShadows.Soft;
        for (var id = 1; id <= 6; id++)
        {
            var root = new SceneObject($"model_avatar_{id}_");
            // Spreads the characters along x two units apart and centred on the camera's x of 0:
            // id 1 stands at -5, id 6 at 5.
            root.Transform.Position = new Vector3(id * 2 - 7, 0, 0);
            var body = new SceneObject("Body");
            body.Transform.SetParent(root.Transform, keepWorldPose: false);
            body.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
            body.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit, "Skin");
            root.AddComponent<NPCRenderManager>();
            var rig = new SceneObject($"{id}_rig").AddComponent<NPCRenderController>();
            // Disabled while its profile is filled in, so that enabling it below happens with the
            // complete settings.
            rig.Enabled = false;
            var profile = rig.profile;
            profile.pointLightData.isEnable = true;
            profile.pointLightData.characterRenderPointDataList = [new() { position = new Vector3(0, 2, -1) }, new() { position = new Vector3(1, 1, -1) }];
            profile.additionalLightData.isEnable = true;
            profile.additionalLightData.npcRenderLightDataList = [new() { lightType = 0, casteShadow = true, position = new Vector3(0, 3, -2) }, new() { lightType = 2 }];
            profile.envData.isEnable = true;
            rig.Enabled = true;
            rigs.Add(rig);
        }
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ApplySixRigs()
    {
        // Applies the profiles directly, so the time covers six Apply calls and no frame.
        foreach (var rig in rigs) rig.profile.Apply();
    }

    /// <summary>
    /// Builds the frame's passes and returns their summed command count, which gives the benchmark
    /// a result that depends on the recorded work.
    /// </summary>
    [Benchmark]
    public int RecordLitFrameWithShadows() => RenderingSystem.For(host.Loop).BuildFrame().Passes.Sum(pass => pass.Commands.Count);
}
