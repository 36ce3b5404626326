namespace Gantry.Runtime;

/// <summary>
/// A plain manager created on first use that its owner destroys explicitly with
/// <see cref="DestroyInstance"/>; it takes no part in the ordered teardown.
/// </summary>
public abstract class NonMonoDestroyableSingleton<T> where T : NonMonoDestroyableSingleton<T>, new()
{
    public static T Instance => RuntimeScope.Current.GetOrCreateSingleton<T>();

    /// <summary>Destroys the stored instance, if any; the next <see cref="Instance"/> makes a new one.</summary>
    public static void DestroyInstance()
    {
        var scope = RuntimeScope.Current;
        var stored = scope.GetSingleton<T>();
        if (stored is null) return;
        stored.Destroy();
        scope.SetSingleton<T>(null);
    }

    public abstract void Destroy();
}
