using Gantry.Engine.Rendering;
using Raylib_cs;
using EngineColor = Gantry.Engine.Core.Color;
using RaylibColor = Raylib_cs.Color;

namespace Gantry.Desktop;

/// <summary>
/// Draws a frame's work into the open window with rlgl. Work arrives in screen pixels with y up,
/// and is flipped here once to the window's y-down frame.
/// </summary>
internal sealed class RaylibBackend : IRenderBackend, IDisposable
{
    private const int TrianglesPerBatch = 256;

    private readonly GpuTextureCache textures = new();
    private readonly Stack<PixelRect> scissors = new();
    private int screenHeight;

    public void Execute(FrameDrawWork frame)
    {
        screenHeight = frame.ScreenHeight;
        scissors.Clear();
        // Work is flipped from y up to y down, which reverses the winding of every triangle.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(RaylibColor.Black);
        foreach (var command in frame.Commands) Execute(command);
        if (scissors.Count > 0) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        textures.Sweep();
    }

    public void Dispose() => textures.Dispose();

    private void Execute(DrawCommand command)
    {
        switch (command)
        {
            case ClearCommand clear:
                Clear(clear);
                break;
            case PushScissorCommand push:
                scissors.Push(push.Area);
                ApplyScissor(push.Area);
                break;
            case PopScissorCommand:
                if (scissors.Count > 0) scissors.Pop();
                if (scissors.TryPeek(out var outer)) ApplyScissor(outer);
                else Raylib.EndScissorMode();
                break;
            case DrawMeshCommand mesh:
                Draw(mesh);
                break;
        }
    }

    private void Clear(ClearCommand clear)
    {
        if (clear.Color is not { } color) return;
        // glClear runs at once, so work still queued in the batch must reach the screen first.
        Rlgl.DrawRenderBatchActive();
        ApplyScissor(clear.Area);
        Raylib.ClearBackground(ToRaylib(color));
        if (scissors.TryPeek(out var current)) ApplyScissor(current);
        else Raylib.EndScissorMode();
    }

    private void ApplyScissor(PixelRect area) =>
        Raylib.BeginScissorMode(area.X, screenHeight - area.Top, Math.Max(0, area.Width), Math.Max(0, area.Height));

    // rlgl keeps a texture per draw call only while the mode stays the same, and raylib's own
    // drawing uses quads; so triangles go out as quads whose last corner repeats the third.
    private void Draw(DrawMeshCommand mesh)
    {
        var texture = textures.Get(mesh.Texture);
        var triangles = mesh.Triangles;
        for (var first = 0; first + 2 < triangles.Count; first += TrianglesPerBatch * 3)
        {
            var end = Math.Min(first + TrianglesPerBatch * 3, triangles.Count - triangles.Count % 3);
            Rlgl.CheckRenderBatchLimit((end - first) / 3 * 4);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = first; i < end; i += 3)
            {
                EmitVertex(mesh.Vertices[triangles[i]]);
                EmitVertex(mesh.Vertices[triangles[i + 1]]);
                EmitVertex(mesh.Vertices[triangles[i + 2]]);
                EmitVertex(mesh.Vertices[triangles[i + 2]]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void EmitVertex(DrawVertex vertex)
    {
        var color = vertex.Color;
        Rlgl.Color4ub(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
        Rlgl.Vertex2f(vertex.Position.X, screenHeight - vertex.Position.Y);
    }

    private static RaylibColor ToRaylib(EngineColor color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
