using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// The render textures that passes take for the length of a camera's work. A texture given back
/// is handed out again for the same shape, so a frame that asks what the last one asked gets the
/// same textures; one left unasked for a whole frame is destroyed.
/// </summary>
internal sealed class TemporaryTargets
{
    private readonly Dictionary<(TextureDescriptor Shape, FilterMode Filter), Stack<RenderTexture>> free = [];
    private readonly Dictionary<RenderTexture, (TextureDescriptor Shape, FilterMode Filter)> keys = [];
    private readonly HashSet<RenderTexture> usedThisFrame = [];

    public RenderTexture Take(TextureDescriptor shape, FilterMode filter, string name)
    {
        var key = (shape with { MsaaSamples = 1 }, filter);
        var texture = free.TryGetValue(key, out var stack) && stack.TryPop(out var reused)
            ? reused
            : new RenderTexture(shape.Width, shape.Height, name, shape.Format) { FilterMode = filter, UseMipMap = shape.UseMipMap };
        keys[texture] = key;
        usedThisFrame.Add(texture);
        return texture;
    }

    public void GiveBack(RenderTexture texture)
    {
        if (!keys.TryGetValue(texture, out var key)) return;
        if (!free.TryGetValue(key, out var stack)) free[key] = stack = new Stack<RenderTexture>();
        if (!stack.Contains(texture)) stack.Push(texture);
    }

    /// <summary>Destroys the given-back textures nobody took this frame (a window resized leaves its old sizes behind).</summary>
    public void EndFrame()
    {
        foreach (var (key, stack) in free.ToList())
        {
            var kept = stack.Where(usedThisFrame.Contains).Reverse().ToList();
            foreach (var unused in stack.Where(texture => !usedThisFrame.Contains(texture)))
            {
                keys.Remove(unused);
                EngineObject.DestroyNow(unused);
            }
            if (kept.Count == 0) free.Remove(key);
            else free[key] = new Stack<RenderTexture>(kept);
        }
        usedThisFrame.Clear();
    }
}
