namespace Gantry.Runtime;

/// <summary>A plain manager created on first use and kept for the rest of the run.</summary>
public abstract class NonMonoSingleton<T> where T : NonMonoSingleton<T>, new()
{
    public static T Instance => RuntimeScope.Current.GetOrCreateSingleton<T>();
}
