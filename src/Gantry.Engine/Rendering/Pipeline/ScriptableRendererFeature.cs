namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// A named part of a renderer that adds passes to the cameras it draws. <see cref="Create"/> runs
/// once, before its first camera; <see cref="AddRenderPasses"/> for each camera every frame while
/// the feature is active; <see cref="Dispose"/> when the renderer lets it go.
/// </summary>
public abstract class ScriptableRendererFeature
{
    private bool created;

    public string Name { get; set; } = "";

    public bool IsActive { get; private set; } = true;

    /// <summary>The feature writes the extra colour target, so the renderer keeps it while the feature is active.</summary>
    public bool NeedsMrt { get; set; }

    public void SetActive(bool active) => IsActive = active;

    public abstract void Create();

    public abstract void AddRenderPasses(ScriptableRenderer renderer, RenderingData renderingData);

    public virtual void Dispose()
    {
    }

    internal void EnsureCreated()
    {
        if (created) return;
        created = true;
        Create();
    }

    internal void Release()
    {
        if (!created) return;
        created = false;
        Dispose();
    }
}
