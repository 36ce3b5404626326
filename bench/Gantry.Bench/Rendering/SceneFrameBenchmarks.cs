/*
 * Times a rendering system as it builds a frame of a fixed scene and hands it to its backend.
 * Setup creates the shader, the materials, one shared cube mesh, the camera and the renderers,
 * then steps the host once before anything is timed. The benchmark itself moves and adds nothing,
 * so each call works on the same scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Rendering;

/// <summary>
/// Building and recording one frame of 2 000 mesh renderers that share 50 materials, which fall
/// in 10 keyword variants of one shader, seen by one camera: culling by layer, the queue and
/// distance sort and the draw records, headless.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private const int RendererCount = 2000;
    private const int MaterialCount = 50;

    private HeadlessHost host = null!;
    private RenderingSystem rendering = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        rendering = RenderingSystem.For(host.Loop);
        string[] keywords = ["FOG", "RIM", "DETAIL", "WIND"];
        var shader = new Shader("Bench/Lit", [new ShaderProperty("_Color", ShaderPropertyType.Color, Vector4.One)], "", "", keywords);
        var materials = Enumerable.Range(0, MaterialCount).Select(i =>
        {
            // Every fifth material goes to queue 3000: 10 of the 50 materials, and so 400 of the
            // 2000 renderers.
            var material = new Material(shader, $"M{i}") { RenderQueue = i % 5 == 0 ? 3000 : 2000 };
            var variant = i % 10;
            for (var k = 0; k < keywords.Length; k++)
            {
                // Bit k of the variant switches on keyword k: variant 5 (binary 0101) enables FOG
                // and DETAIL, variant 0 none.
                if ((variant >> k & 1) == 1) material.EnableKeyword(keywords[k]);
            }
            return material;
        }).ToArray();
        var mesh = Mesh.Cube();
        new SceneObject("Camera").AddComponent<Camera>();
        for (var i = 0; i < RendererCount; i++)
        {
            var sceneObject = new SceneObject($"R{i}");
            // x runs from -25 to 24, y from -5 to 4 and z from 10 to 46; renderer 123 lands at
            // (-2, -3, 22).
            sceneObject.Transform.Position = new Vector3(i % 50 - 25, i / 50 % 10 - 5, 10 + i % 37);
            sceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
            sceneObject.AddComponent<MeshRenderer>().SharedMaterial = materials[i % MaterialCount];
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int BuildAndRecordFrame()
    {
        var frame = rendering.BuildFrame();
        rendering.Backend.Execute(frame);
        return frame.Passes.Count;
    }
}
