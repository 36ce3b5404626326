/*
 * Measures RenderingSystem.BuildFrame on two separately hosted engines that differ only in their
 * renderer features. Engine sets up a host, a screen size and a camera, then adds one CopyFeature
 * for each requested pass. Each feature makes its CopyPass in Create and enqueues it in
 * AddRenderPasses; the pass requests its temporary texture in Configure and records the copy in
 * Execute. Setup must run first, since both benchmarks reach their rendering system through the
 * hosts it stores.
 */
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Rendering;

/// <summary>
/// One frame of the main camera at 1280 x 720 on the recording backend, bare and with five
/// pipeline passes at five events, each taking a half-size temporary texture, binding it under a
/// global name and copying the camera into it through the bloom shader's blur pass. The
/// difference is the pipeline's own cost per frame.
/// </summary>
[MemoryDiagnoser]
public class PipelinePassBenchmarks
{
    private HeadlessHost bare = null!;
    private HeadlessHost withPasses = null!;

    [GlobalSetup]
    public void Setup()
    {
        bare = Engine(passes: 0);
        withPasses = Engine(passes: 5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        withPasses.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object BareFrame() => RenderingSystem.For(bare.Loop).BuildFrame();

    [Benchmark]
    public object FrameWithFivePasses() => RenderingSystem.For(withPasses.Loop).BuildFrame();

    /// <summary>
    /// Builds one engine; passes may be at most 5, the length of the events array, because each
    /// pass takes its event and its texture name from its index.
    /// </summary>
    private static HeadlessHost Engine(int passes)
    {
        var host = new HeadlessHost();
        var rendering = RenderingSystem.For(host.Loop);
        rendering.SetScreenSize(1280, 720);
        new SceneObject("Main").AddComponent<Camera>();
        int[] events = [RenderPassEvent.AfterRenderingSkybox, RenderPassEvent.BeforeRenderingTransparents, 471, 520, RenderPassEvent.BeforeRenderingPostProcessing];
        for (var i = 0; i < passes; i++) rendering.PipelineAsset.DefaultRenderer.AddFeature(new CopyFeature(events[i], $"_BenchCopy{i}"));
        // One frame is built before timing, so work done only for the first frame stays out of the
        // results.
        rendering.BuildFrame();
        return host;
    }

    private sealed class CopyFeature(int passEvent, string target) : ScriptableRendererFeature
    {
        private CopyPass? pass;

        public override void Create() => pass = new CopyPass(target) { RenderPassEvent = passEvent };

        public override void AddRenderPasses(ScriptableRenderer renderer, RenderingData renderingData) => renderer.EnqueuePass(pass!);
    }

    private sealed class CopyPass(string target) : ScriptableRenderPass
    {
        /// <summary>
        /// One id names both the temporary texture and the global shader property it is bound to.
        /// </summary>
        private readonly int id = ShaderPropertyIds.Of(target);
        private readonly Gantry.Engine.Rendering.Materials.Material blur = new(BuiltinShaders.Bloom, "Bench blur");

        public override void Configure(CommandList commands, TextureDescriptor cameraTextureDescriptor)
        {
            commands.GetTemporaryRT(id, cameraTextureDescriptor.Downscaled(2), Gantry.Engine.Assets.Textures.FilterMode.Bilinear);
            commands.SetGlobalTexture(id, id);
        }

        public override void Execute(RenderContext context, RenderingData renderingData)
        {
            // The list goes back through Release only after the context has been given it to
            // execute.
            var commands = CommandList.Get(target);
            commands.Blit(RenderTargetIdentifier.CameraTarget, id, blur, 1);
            context.ExecuteCommandList(commands);
            CommandList.Release(commands);
        }
    }
}
