namespace Gantry.Effect;

/// <summary>One create call of the <see cref="EffectFactory"/>: queued until its template's pool is ready, then spawned.</summary>
public sealed class EffectRequest(int handlerID, string path, int logicTag, Action<EffectController?>? spawnCallback)
{
    public int handlerID { get; } = handlerID;
    public string path { get; } = path;
    public int logicTag { get; } = logicTag;
    public Action<EffectController?>? spawnCallback { get; } = spawnCallback;
    public EffectController? controller { get; set; }
    public bool spawned { get; set; }

    /// <summary>Runs the callback once, with the spawned controller or with null when the request could not be spawned.</summary>
    public void Complete(EffectController? spawnedController)
    {
        spawned = spawnedController is not null;
        controller = spawnedController;
        spawnCallback?.Invoke(spawnedController);
    }
}
