using System.Collections;
using Gantry.Engine.Loop;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Disposes of the factory's lingering loaders once their linger time has passed. It is looked at
/// every frame and collects every 3 s, at most <see cref="LoaderFactory.MaxDisposeCountPerFrame"/>
/// loaders per pass plus one for each of up to 10 further levels; a pass that reached the limit
/// makes the next frame collect again. Disposing a loader may release others (a file loader its
/// bundle loader), which the further levels of the same pass can take.
/// </summary>
internal sealed class LoaderCollector(LoaderFactory factory)
{
    public const float kGCIntervalDefault = 3f;
    private const int LevelDepth = 10;

    private readonly List<BaseLoader> picked = [];
    private float _gcIntervalTime = kGCIntervalDefault;
    private int _disposedCountThisFrame;
    private Routine? routine;

    public float lastGcTime = -1;

    public void Start() => routine = LoaderRoutines.Start(CoCheck());

    public void Stop()
    {
        routine?.Stop();
        routine = null;
    }

    public void CheckGcCollect()
    {
        var now = Time.RealtimeSinceStartup;
        if (lastGcTime >= 0 && now - lastGcTime < _gcIntervalTime) return;
        DoGarbageCollect();
        lastGcTime = now;
    }

    public void DoGarbageCollect()
    {
        _disposedCountThisFrame = 0;
        CollectLevel(LevelDepth);
        _gcIntervalTime = _disposedCountThisFrame < LoaderFactory.MaxDisposeCountPerFrame ? kGCIntervalDefault : 0f;
    }

    private IEnumerator CoCheck()
    {
        while (true)
        {
            CheckGcCollect();
            yield return null;
        }
    }

    private void CollectLevel(int depth)
    {
        var limit = LoaderFactory.MaxDisposeCountPerFrame;
        var now = Time.RealtimeSinceStartup;
        picked.Clear();
        foreach (var (loader, releasedAt) in factory.UnUsesLoaders)
        {
            if (now - releasedAt < loader.LingerTime) continue;
            picked.Add(loader);
            if (++_disposedCountThisFrame >= limit) break;
        }
        for (var i = picked.Count - 1; i >= 0; i--)
        {
            var loader = picked[i];
            factory.UnUsesLoaders.Remove(loader);
            loader._Dispose(!factory.KeepsAssetsOf(loader.Url));
        }
        picked.Clear();
        if (_disposedCountThisFrame < limit || depth <= 0 || factory.UnUsesLoaders.Count == 0) return;
        CollectLevel(depth - 1);
    }
}
