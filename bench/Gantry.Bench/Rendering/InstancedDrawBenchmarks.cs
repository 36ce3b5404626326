/*
 * Compares the cost of submitting the same cubes through Graphics.DrawMesh and through
 * Graphics.DrawMeshInstanced. Setup opens the window before it creates the backend, hands that
 * backend to the host's rendering system and prepares the mesh, material and matrices that both
 * benchmarks share. Each benchmark only issues its draws and then calls DrawFrame, which steps the
 * host and reads a pixel back.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Desktop;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Rendering;

/// <summary>
/// 4 092 copies of a cube drawn in a real window through the desktop backend: as four instanced
/// draws of 1 023, or as one draw each. A frame is timed until the GPU has finished it (a pixel
/// is read back). Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class InstancedDrawBenchmarks
{
    /// <summary>
    /// A whole multiple of MaxInstances, so chunking the matrices leaves no partly filled batch.
    /// </summary>
    private const int Copies = 4 * Graphics.MaxInstances;

    private readonly Texture pixel = new(1, 1);
    private DesktopWindow window = null!;
    private RaylibBackend backend = null!;
    private HeadlessHost host = null!;
    private Mesh cube = null!;
    private Material material = null!;
    private Matrix4x4[][] batches = null!;

    [GlobalSetup]
    public void Setup()
    {
        window = new DesktopWindow(640, 480, "instancing benchmark");
        backend = new RaylibBackend();
        host = new HeadlessHost();
        var rendering = RenderingSystem.For(host.Loop);
        rendering.Backend = backend;
        rendering.SetScreenSize(window.Width, window.Height);
        var camera = new SceneObject("Main").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0, 1);
        cube = Mesh.Cube(0.2f);
        material = new Material(BuiltinShaders.UIDefault, "Copies");
        // Lays the cubes out 64 to a row, 0.3 apart, at z = 20: copy 65 falls in column 1 and row
        // 1, so x = y = 0.3 - 9.6 = -9.3.
        batches = [.. Enumerable.Range(0, Copies)
            .Select(i => Matrix4x4.CreateTranslation(i % 64 * 0.3f - 9.6f, i / 64 * 0.3f - 9.6f, 20))
            .Chunk(Graphics.MaxInstances)];
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        backend.Dispose();
        window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void OneByOne()
    {
        foreach (var matrix in batches.SelectMany(batch => batch)) Graphics.DrawMesh(cube, matrix, material);
        DrawFrame();
    }

    [Benchmark]
    public void Instanced()
    {
        foreach (var batch in batches) Graphics.DrawMeshInstanced(cube, 0, material, batch);
        DrawFrame();
    }

    private void DrawFrame()
    {
        host.Step();
        // Reading into the one-pixel texture makes the call wait for the GPU; without it the
        // timing could end before the drawing does.
        backend.ReadPixels(null, pixel);
    }
}
