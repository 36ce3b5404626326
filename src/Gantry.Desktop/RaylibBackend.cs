using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Rendering.Renderers;
using Raylib_cs;
using EngineColor = Gantry.Engine.Core.Color;
using EngineRenderTexture = Gantry.Engine.Rendering.RenderTexture;
using RaylibColor = Raylib_cs.Color;

namespace Gantry.Desktop;

/// <summary>
/// Draws a frame's work into the open window, or a pass's render texture, with rlgl: each mesh
/// with its material's shader variant, uniforms and stencil state. Work arrives in pixels with
/// y up and is flipped here once to raylib's y-down frame.
/// </summary>
internal sealed class RaylibBackend : IRenderBackend, IDisposable
{
    private const int TrianglesPerBatch = 256;
    private const int ConsoleFontSize = 16;
    private const int ConsoleLineHeight = 20;
    private const int ConsoleMargin = 6;
    private const float MaxExposureStops = 8;

    private readonly GpuTargetCache targets = new();
    private readonly GpuShaderCache shaders = new();
    private readonly GpuTextureCache textures;
    private readonly TextureUnits units;
    private readonly SceneMeshDrawer meshes;
    private static readonly IReadOnlyDictionary<string, MaterialValue> noOverrides = new Dictionary<string, MaterialValue>();

    private readonly Stack<PixelRect> scissors = new();
    private EngineRenderTexture? drawTarget;
    private int screenWidth;
    private int screenHeight;
    private int targetWidth;
    private int targetHeight;
    private MaterialSnapshot? current;
    private RenderPass? pass;
    private float sceneTime;
    private bool disposed;

    /// <summary>The GPU draw calls of scene meshes in the last frame.</summary>
    internal int SceneDrawCalls => meshes.LastFrameDrawCalls;

    public RaylibBackend()
    {
        textures = new GpuTextureCache(targets);
        units = new TextureUnits(textures);
        meshes = new SceneMeshDrawer(shaders, units);
    }

    public void Execute(FrameDrawWork frame)
    {
        RequireWindow();
        sceneTime = frame.SceneTime;
        if (frame.WholeFrame)
        {
            Raylib.ClearBackground(RaylibColor.Black);
            ClearStencil();
        }
        foreach (var pass in frame.Passes) Execute(pass, frame.ScreenWidth, frame.ScreenHeight);
        textures.Sweep();
        targets.Sweep();
        meshes.Sweep();
    }

    public void CreateTarget(EngineRenderTexture target)
    {
        RequireWindow();
        targets.Get(target);
    }

    public void ReleaseTarget(EngineRenderTexture target)
    {
        RequireWindow();
        Rlgl.DrawRenderBatchActive();
        targets.Release(target);
    }

    public void Blit(Texture source, EngineRenderTexture target)
    {
        RequireWindow();
        var gpu = targets.Get(target);
        Raylib.BeginTextureMode(gpu);
        Rlgl.DisableColorBlend();
        var texture = textures.Get(source);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, source.Width, source.Height), new Rectangle(0, 0, target.Width, target.Height), default, 0, RaylibColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    public void ReadPixels(EngineRenderTexture? source, Texture destination)
    {
        RequireWindow();
        Rlgl.DrawRenderBatchActive();
        var rows = new byte[destination.Width * destination.Height * 4];
        if (source is null)
        {
            OpenGl.ReadPixels(destination.Width, destination.Height, rows);
            // The window shows no transparency, whatever blending left in its alpha.
            for (var alpha = 3; alpha < rows.Length; alpha += 4) rows[alpha] = 255;
        }
        else
        {
            Rlgl.EnableFramebuffer(targets.Get(source).Id);
            OpenGl.ReadPixels(destination.Width, destination.Height, rows);
            Rlgl.DisableFramebuffer();
        }
        // GL reads rows bottom first; textures keep them top first.
        var rowBytes = destination.Width * 4;
        for (var row = 0; row < destination.Height; row++)
            Array.Copy(rows, (destination.Height - 1 - row) * rowBytes, destination.Pixels, row * rowBytes, rowBytes);
    }

    public void Dispose()
    {
        disposed = true;
        meshes.Dispose();
        textures.Dispose();
        shaders.Dispose();
        targets.Dispose();
    }

    // Once disposed, the GL objects and raylib's batch are freed (the window closes next): a call
    // then would write into freed memory, so it fails instead.
    private void RequireWindow() => ObjectDisposedException.ThrowIf(disposed, this);

    private void Execute(RenderPass pass, int screenWidth, int screenHeight)
    {
        if (pass.Target is { } target)
        {
            Raylib.BeginTextureMode(targets.Get(target));
            (targetWidth, targetHeight) = (target.Width, target.Height);
        }
        else
        {
            (targetWidth, targetHeight) = (screenWidth, screenHeight);
        }
        (this.screenWidth, this.screenHeight) = (screenWidth, screenHeight);
        // Work is flipped from y up to y down, which reverses the winding of every triangle.
        Rlgl.DisableBackfaceCulling();
        scissors.Clear();
        current = null;
        drawTarget = pass.Target;
        this.pass = pass;
        meshes.InvertCulling = pass.InvertCulling;
        foreach (var command in pass.Commands) Execute(command);
        Rlgl.DrawRenderBatchActive();
        if (scissors.Count > 0) Raylib.EndScissorMode();
        EndMaterial();
        if (drawTarget is not null) Raylib.EndTextureMode();
    }

    /// <summary>
    /// A pipeline copy: the source (the screen's viewport, or a texture) drawn stretched over the
    /// destination through the material's pass, replacing what was there. A source that is the
    /// screen or the destination itself is first copied aside, as GL cannot read what it writes.
    /// </summary>
    private void Draw(BlitCommand blit)
    {
        Rlgl.DrawRenderBatchActive();
        EndMaterial();
        var source = blit.Source is { } texture && texture != blit.Destination ? texture : CopyAside(blit.Source, blit.ScreenArea);
        var restore = drawTarget;
        BindTarget(blit.Destination);
        var area = blit.Destination is { } destination ? new PixelRect(0, 0, destination.Width, destination.Height) : blit.ScreenArea;
        var program = shaders.Get(blit.Material.Variant);
        Raylib.BeginShaderMode(program.Gpu);
        units.Begin(throughBatch: true);
        program.Apply(blit.Material, units, noOverrides, sceneTime);
        Rlgl.DisableColorBlend();
        var gpu = targets.Get(source).Texture;
        // Render textures keep GL's rows, bottom first: the negative height turns them the right way up.
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, -gpu.Height),
            new Rectangle(area.X, targetHeight - area.Top, area.Width, area.Height), default, 0, RaylibColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        units.Release();
        BindTarget(restore);
    }

    // The screen's viewport (or a texture) copied into a scratch texture of its size.
    private EngineRenderTexture CopyAside(EngineRenderTexture? source, PixelRect screenArea)
    {
        var (x, y, width, height) = source is null ? (screenArea.X, screenArea.Y, screenArea.Width, screenArea.Height) : (0, 0, source.Width, source.Height);
        var scratch = targets.Scratch(width, height);
        Rlgl.BindFramebuffer(OpenGl.ReadFramebuffer, source is null ? 0 : targets.Get(source).Id);
        Rlgl.BindFramebuffer(OpenGl.DrawFramebuffer, targets.Get(scratch).Id);
        OpenGl.BlitColor(x, y, width, height, width, height);
        Rlgl.BindFramebuffer(OpenGl.Framebuffer, drawTarget is null ? 0 : targets.Get(drawTarget).Id);
        return scratch;
    }

    /// <summary>Makes later drawing go into a render texture, or the screen for null.</summary>
    private void BindTarget(EngineRenderTexture? target)
    {
        if (target == drawTarget) return;
        if (target is null)
        {
            Raylib.EndTextureMode();
            (targetWidth, targetHeight) = (screenWidth, screenHeight);
        }
        else
        {
            Raylib.BeginTextureMode(targets.Get(target));
            (targetWidth, targetHeight) = (target.Width, target.Height);
        }
        drawTarget = target;
    }

    private void Execute(DrawCommand command)
    {
        switch (command)
        {
            case ClearCommand clear:
                Clear(clear);
                break;
            case PushScissorCommand push:
                Rlgl.DrawRenderBatchActive();
                scissors.Push(push.Area);
                ApplyScissor(push.Area);
                break;
            case PopScissorCommand:
                Rlgl.DrawRenderBatchActive();
                if (scissors.Count > 0) scissors.Pop();
                if (scissors.TryPeek(out var outer)) ApplyScissor(outer);
                else Raylib.EndScissorMode();
                break;
            case DrawMeshCommand mesh:
                Draw(mesh);
                break;
            case DrawRendererCommand draw when pass?.Camera is { } camera:
                Draw(draw, camera);
                break;
            case DrawInstancedCommand draw when pass?.Camera is { } camera:
                Draw(draw, camera);
                break;
            case DrawLinesCommand lines when pass?.Camera is { } camera:
                Draw(lines, camera);
                break;
            case DrawConsoleCommand console:
                Draw(console);
                break;
            case PostProcessCommand post:
                Draw(post);
                break;
            case BlitCommand blit:
                Draw(blit);
                break;
            case SetRenderTargetCommand switched:
                Rlgl.DrawRenderBatchActive();
                EndMaterial();
                BindTarget(switched.Target ?? pass?.Target);
                break;
        }
    }

    /// <summary>Debug lines through the camera's chain, as meshes are drawn, those that ask for it tested against depth.</summary>
    private void Draw(DrawLinesCommand lines, Camera camera)
    {
        EndMaterial();
        Rlgl.DrawRenderBatchActive();
        InCameraSpace(camera.WorldToCameraMatrix * camera.ProjectionMatrix, () =>
        {
            DrawLines(lines.Lines.Where(line => line.DepthTest), depthTest: true);
            DrawLines(lines.Lines.Where(line => !line.DepthTest), depthTest: false);
        });
    }

    /// <summary>
    /// The post-processing pass over the finished picture, by blending alone (no copy of the screen):
    /// exposure below 0 darkens through a black veil, above 0 adds the picture times 2^stops - 1 to
    /// itself (at most doubling per layer); then the blink-eye lids close from the top and bottom
    /// edges and dim the gap left between them.
    /// </summary>
    private void Draw(PostProcessCommand post)
    {
        EndMaterial();
        Rlgl.DrawRenderBatchActive();
        // Past eight stops every lit 8-bit pixel is already white; more would only add layers (without end for an infinite factor).
        var factor = MathF.Pow(2, Math.Min(post.PostExposure, MaxExposureStops));
        if (factor < 1) Veil(0, 0, targetWidth, targetHeight, 1 - factor);
        for (var gain = factor - 1; gain > 0; gain = (1 + gain) / 2 - 1)
        {
            Rlgl.SetBlendFactors(OpenGl.DstColor, OpenGl.One, OpenGl.FuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            var level = (byte)Math.Round(Math.Min(gain, 1) * 255);
            Raylib.DrawRectangle(0, 0, targetWidth, targetHeight, new RaylibColor(level, level, level, (byte)255));
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            if (gain <= 1) break;
        }
        if (post.BlinkProgress <= 0) return;
        var lid = (int)MathF.Round(targetHeight / 2f * post.BlinkProgress);
        Veil(0, 0, targetWidth, lid, 1);
        Veil(0, targetHeight - lid, targetWidth, lid, 1);
        Veil(0, lid, targetWidth, targetHeight - 2 * lid, post.BlinkProgress * 0.5f);
    }

    private static void Veil(int x, int y, int width, int height, float opacity)
    {
        Raylib.DrawRectangle(x, y, width, height, new RaylibColor((byte)0, (byte)0, (byte)0, (byte)Math.Round(Math.Clamp(opacity, 0, 1) * 255)));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The console's lines top down in raylib's own font (raylib's y-down frame), each on a dark band, coloured by level.</summary>
    private void Draw(DrawConsoleCommand console)
    {
        EndMaterial();
        Rlgl.DrawRenderBatchActive();
        for (var row = 0; row < console.Lines.Count; row++)
        {
            var entry = console.Lines[row];
            var text = entry.Message.ReplaceLineEndings(" ");
            var y = ConsoleMargin + row * ConsoleLineHeight;
            Raylib.DrawRectangle(0, y - 2, Raylib.MeasureText(text, ConsoleFontSize) + 2 * ConsoleMargin, ConsoleLineHeight, new RaylibColor(0, 0, 0, 160));
            Raylib.DrawText(text, ConsoleMargin, y, ConsoleFontSize, entry.Level switch
            {
                Engine.Core.LogLevel.Error => RaylibColor.Red,
                Engine.Core.LogLevel.Warning => RaylibColor.Yellow,
                _ => RaylibColor.White,
            });
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void DrawLines(IEnumerable<DebugLine> lines, bool depthTest)
    {
        if (depthTest) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        foreach (var line in lines)
        {
            var (r, g, b, a) = line.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.Vertex3f(line.Start.X, line.Start.Y, line.Start.Z);
            Rlgl.Vertex3f(line.End.X, line.End.Y, line.End.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private void Draw(DrawRendererCommand draw, Camera camera) =>
        DrawMesh(new MeshDraw(draw.Mesh, draw.SubMesh, draw.Material, [draw.LocalToWorld], draw.Properties, null), camera);

    private void Draw(DrawInstancedCommand draw, Camera camera) =>
        DrawMesh(new MeshDraw(draw.Mesh, draw.SubMesh, draw.Material, draw.Instances, draw.Properties, draw.InstanceVectors), camera);

    // Vertex-array draws run at once, so what the batch holds goes first, and no batch material stays current.
    private void DrawMesh(MeshDraw draw, Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        EndMaterial();
        meshes.Draw(draw, camera, pass!.Viewport, (targetWidth, targetHeight), sceneTime);
    }

    /// <summary>Runs <paramref name="draw"/> with the clip chain as rlgl's model-view, inside the pass's viewport, then puts rlgl's state back.</summary>
    private void InCameraSpace(Matrix4x4 clip, Action draw)
    {
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        var viewport = pass!.Viewport;
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(clip));
        draw();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private void Clear(ClearCommand clear)
    {
        // glClear runs at once, so work still queued in the batch must reach the target first.
        Rlgl.DrawRenderBatchActive();
        EndMaterial();
        ApplyScissor(clear.Area);
        if (clear.Color is { } color) Raylib.ClearBackground(ToRaylib(color));
        ClearStencil();
        if (scissors.TryPeek(out var scissor)) ApplyScissor(scissor);
        else Raylib.EndScissorMode();
    }

    private static void ClearStencil()
    {
        OpenGl.StencilMask(0xFF);
        OpenGl.ClearStencil(0);
        OpenGl.Clear(OpenGl.StencilBufferBit | OpenGl.DepthBufferBit);
    }

    private void ApplyScissor(PixelRect area) =>
        Raylib.BeginScissorMode(area.X, targetHeight - area.Top, Math.Max(0, area.Width), Math.Max(0, area.Height));

    // rlgl keeps a texture per draw call only while the mode stays the same, and raylib's own
    // drawing uses quads; so triangles go out as quads whose last corner repeats the third.
    private void Draw(DrawMeshCommand mesh)
    {
        UseMaterial(mesh.Material);
        var texture = textures.Get(mesh.Texture);
        // A render texture's rows run bottom first, the other way from uploaded pictures.
        var flipV = EngineRenderTexture.ShownBy(mesh.Texture) is not null;
        var triangles = mesh.Triangles;
        for (var first = 0; first + 2 < triangles.Count; first += TrianglesPerBatch * 3)
        {
            var end = Math.Min(first + TrianglesPerBatch * 3, triangles.Count - triangles.Count % 3);
            Rlgl.CheckRenderBatchLimit((end - first) / 3 * 4);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = first; i < end; i += 3)
            {
                EmitVertex(mesh.Vertices[triangles[i]], flipV);
                EmitVertex(mesh.Vertices[triangles[i + 1]], flipV);
                EmitVertex(mesh.Vertices[triangles[i + 2]], flipV);
                EmitVertex(mesh.Vertices[triangles[i + 2]], flipV);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>Switches program, uniforms and stencil when the material as drawn changes; draws queued with the old one go out first.</summary>
    private void UseMaterial(MaterialSnapshot material)
    {
        if (ReferenceEquals(material, current)) return;
        Rlgl.DrawRenderBatchActive();
        current = material;
        var program = shaders.Get(material.Variant);
        Raylib.BeginShaderMode(program.Gpu);
        units.Begin(throughBatch: true);
        program.Apply(material, units, noOverrides, sceneTime);
        ApplyStencil(material.Stencil);
    }

    private void EndMaterial()
    {
        if (current is null) return;
        current = null;
        Raylib.EndShaderMode();
        units.Release();
        ApplyStencil(StencilState.Off);
    }

    internal static void ApplyStencil(StencilState stencil)
    {
        var colors = stencil.ColorWrite;
        OpenGl.ColorMask(colors.HasFlag(ColorWriteMask.Red), colors.HasFlag(ColorWriteMask.Green), colors.HasFlag(ColorWriteMask.Blue), colors.HasFlag(ColorWriteMask.Alpha));
        if (!stencil.TouchesStencil)
        {
            OpenGl.Disable(OpenGl.StencilTest);
            return;
        }
        OpenGl.Enable(OpenGl.StencilTest);
        OpenGl.StencilFunc(OpenGl.Never + (uint)stencil.Compare - 1, stencil.Reference, (uint)stencil.ReadMask);
        OpenGl.StencilOp(OpenGl.Keep, GlOperation(stencil.DepthFailOperation), GlOperation(stencil.Operation));
        OpenGl.StencilMask((uint)stencil.WriteMask);
    }

    private static uint GlOperation(StencilOperation operation) => operation switch
    {
        StencilOperation.Replace => OpenGl.Replace,
        StencilOperation.Zero => OpenGl.Zero,
        _ => OpenGl.Keep,
    };

    private void EmitVertex(DrawVertex vertex, bool flipV)
    {
        var (r, g, b, a) = vertex.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(vertex.Uv.X, flipV ? 1 - vertex.Uv.Y : vertex.Uv.Y);
        Rlgl.Vertex2f(vertex.Position.X, targetHeight - vertex.Position.Y);
    }

    private static RaylibColor ToRaylib(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RaylibColor(r, g, b, a);
    }
}
