using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.UI.Widgets.Comments;

/// <summary>Free bullets for reuse, at most <see cref="MaxCount"/>; bullets returned beyond that are destroyed.</summary>
public sealed class BulletsCache(SceneObject goTemplate)
{
    public const int MaxCount = 10;

    private readonly List<Bullet> cache = new(MaxCount);

    public int Count => cache.Count;

    /// <summary>The last free bullet, shown again; or a new one cloned from the template under <paramref name="parent"/>.</summary>
    public Bullet Take(Transform parent)
    {
        if (cache.Count > 0)
        {
            var bullet = cache[^1];
            cache.RemoveAt(cache.Count - 1);
            bullet.Visible = true;
            return bullet;
        }
        var clone = Instantiator.Instantiate(goTemplate, parent);
        clone.SetActive(true);
        return new Bullet(clone);
    }

    /// <summary>Keeps the bullet hidden for reuse; false when the cache is full and the bullet was destroyed.</summary>
    public bool Return(Bullet bullet)
    {
        if (cache.Count >= MaxCount)
        {
            bullet.Destroy();
            return false;
        }
        bullet.Visible = false;
        cache.Add(bullet);
        return true;
    }

    public void Clear()
    {
        foreach (var bullet in cache) bullet.Destroy();
        cache.Clear();
    }
}
