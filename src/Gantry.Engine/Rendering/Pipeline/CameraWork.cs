using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// The state command lists act on while one camera's work is put together: the draw commands so
/// far, the camera's and the active colour target, and the temporary textures it holds.
/// </summary>
internal sealed class CameraWork(Camera camera, PixelRect viewport, RenderTexture? cameraTarget, TemporaryTargets pool, List<DrawCommand> output)
{
    private static readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    private readonly Dictionary<int, RenderTexture> temporaries = [];

    public Camera Camera { get; } = camera;

    public PixelRect Viewport { get; } = viewport;

    public List<DrawCommand> Output { get; } = output;

    /// <summary>The colour target the camera draws into; null is the screen.</summary>
    public RenderTexture? CameraTarget { get; } = cameraTarget;

    /// <summary>The colour target drawn into now (earlier passes may have switched it).</summary>
    public RenderTargetIdentifier ActiveTarget { get; private set; } = RenderTargetIdentifier.CameraTarget;

    public HashSet<string> Keywords { get; } = new(StringComparer.Ordinal);

    /// <summary>Set when a pass asked for a texture of no pixels (a minimised window): its work is dropped this frame.</summary>
    public bool PassSkipped { get; set; }

    public IReadOnlyCollection<int> TemporaryIds => temporaries.Keys;

    public void TakeTemporary(int id, TextureDescriptor shape, Assets.Textures.FilterMode filter)
    {
        if (shape.IsEmpty)
        {
            PassSkipped = true;
            return;
        }
        if (temporaries.ContainsKey(id)) ReleaseTemporary(id);
        var texture = pool.Take(shape, filter, NameOf(id));
        temporaries[id] = texture;
        Output.Add(new TemporaryTargetCommand(NameOf(id), texture, Taken: true));
    }

    public void ReleaseTemporary(int id)
    {
        if (!temporaries.Remove(id, out var texture)) return;
        pool.GiveBack(texture);
        Output.Add(new TemporaryTargetCommand(NameOf(id), texture, Taken: false));
    }

    public void ReleaseAllTemporaries()
    {
        foreach (var id in temporaries.Keys.ToList()) ReleaseTemporary(id);
    }

    /// <summary>The texture an identifier names now: false when a name is neither a temporary nor a global render texture.</summary>
    public bool TryResolve(RenderTargetIdentifier target, out RenderTexture? texture)
    {
        texture = null;
        if (target.IsCameraTarget)
        {
            texture = CameraTarget;
            return true;
        }
        if (target.Texture is { } own)
        {
            texture = own;
            return EngineObject.IsAlive(own);
        }
        if (temporaries.TryGetValue(target.NameId, out var temporary))
        {
            texture = temporary;
            return true;
        }
        if (ShaderGlobals.Current.Values.TryGetValue(target.NameId, out var global) && global.Texture is { } shown && RenderTexture.ShownBy(shown) is { } bound)
        {
            texture = bound;
            return true;
        }
        var name = NameOf(target.NameId);
        lock (reportedUnknown)
        {
            if (reportedUnknown.Add(name)) EngineLog.Warning($"Camera {Camera.Name}: no texture {name} is held or bound; work on it is left out");
        }
        return false;
    }

    public void SetActiveTarget(RenderTargetIdentifier target)
    {
        if (!TryResolve(target, out var texture)) return;
        ActiveTarget = target;
        Output.Add(new SetRenderTargetCommand(texture == CameraTarget ? null : texture));
    }

    public static string NameOf(int id) => ShaderPropertyIds.NameOf(id) ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
