using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// Work a pass records and hands to <see cref="RenderContext.ExecuteCommandList"/>: temporary
/// textures, global values, keywords for the copies after them, copies through a material pass,
/// target switches, clears and renderer draws. Nothing happens until it is executed; then each step
/// runs in order against the camera being drawn. Lists are pooled (<see cref="Get"/>, <see cref="Release"/>).
/// </summary>
public sealed class CommandList
{
    private static readonly PerEngine<Stack<CommandList>> pool = new(static () => new Stack<CommandList>());

    private readonly List<Action<CameraWork>> steps = [];

    public CommandList(string name = "") => Name = name;

    public string Name { get; set; }

    public int Count => steps.Count;

    public static CommandList Get(string name = "")
    {
        var list = pool.Current.TryPop(out var pooled) ? pooled : new CommandList();
        list.Name = name;
        return list;
    }

    public static void Release(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        pool.Current.Push(list);
    }

    public void Clear() => steps.Clear();

    /// <summary>Takes a temporary texture under a property id until it is released or the camera is done.</summary>
    public void GetTemporaryRT(int nameId, TextureDescriptor descriptor, FilterMode filter = FilterMode.Point) =>
        steps.Add(work => work.TakeTemporary(nameId, descriptor, filter));

    public void ReleaseTemporaryRT(int nameId) => steps.Add(work => work.ReleaseTemporary(nameId));

    /// <summary>Binds a picture as a global shader texture under <paramref name="nameId"/>; the screen has no texture and binds nothing.</summary>
    public void SetGlobalTexture(int nameId, RenderTargetIdentifier target) => steps.Add(work =>
    {
        if (work.TryResolve(target, out var texture) && texture is not null) ShaderGlobals.SetTexture(nameId, texture.ColorTexture);
    });

    public void SetGlobalVector(int nameId, Vector4 value) => steps.Add(_ => ShaderGlobals.SetVector(nameId, value));

    public void SetGlobalFloat(int nameId, float value) => steps.Add(_ => ShaderGlobals.SetFloat(nameId, value));

    /// <summary>The keyword is on for the copies recorded after this, until disabled; the materials themselves are not changed.</summary>
    public void EnableShaderKeyword(string keyword) => steps.Add(work => work.Keywords.Add(keyword));

    public void DisableShaderKeyword(string keyword) => steps.Add(work => work.Keywords.Remove(keyword));

    /// <summary>Copies <paramref name="source"/> over all of <paramref name="destination"/> through pass <paramref name="pass"/> of <paramref name="material"/> (the blit shader when null).</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material = null, int pass = 0) => steps.Add(work =>
    {
        if (!work.TryResolve(source, out var from) || !work.TryResolve(destination, out var to)) return;
        var used = material is not null && EngineObject.IsAlive(material) ? material : BuiltinMaterials.Blit;
        // A material whose shader was not found (logged when it was made) copies nothing rather than the error colour.
        if (used.Shader == BuiltinShaders.ErrorShader) return;
        if (pass < 0 || pass >= used.PassCount)
        {
            EngineLog.Error($"Blit in {Name}: material {used.Name} has {used.PassCount} passes, not {pass + 1}; the copy is left out");
            return;
        }
        work.Output.Add(new BlitCommand(from, to, Snapshot(used, pass, work.Keywords), pass, work.Viewport));
    });

    public void SetRenderTarget(RenderTargetIdentifier target) => steps.Add(work => work.SetActiveTarget(target));

    /// <summary>Clears the active target's depth, and its colour to <paramref name="color"/> when given.</summary>
    public void ClearRenderTarget(Color? color) => steps.Add(work => work.Output.Add(new ClearCommand(work.Viewport, color)));

    /// <summary>Draws the camera's renderers that pass <paramref name="filter"/>, with the first shader pass it names, in its order.</summary>
    public void DrawRenderers(RenderObjectsFilter filter) => steps.Add(work => work.Output.AddRange(filter.Draws(work.Camera)));

    internal void ExecuteOn(CameraWork work)
    {
        foreach (var step in steps) step(work);
    }

    // Command-list keywords join the material's for this copy only.
    private static MaterialSnapshot Snapshot(Material material, int pass, HashSet<string> keywords)
    {
        var added = keywords.Where(keyword => !ShaderGlobals.IsKeywordEnabled(keyword)).ToList();
        foreach (var keyword in added) ShaderGlobals.EnableKeyword(keyword);
        try
        {
            return material.Snapshot(pass);
        }
        finally
        {
            foreach (var keyword in added) ShaderGlobals.DisableKeyword(keyword);
        }
    }
}
