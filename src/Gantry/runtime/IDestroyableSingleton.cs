namespace Gantry.Runtime;

/// <summary>A manager that takes part in the ordered teardown of <see cref="DestroyableSingletonTracker"/>.</summary>
public interface IDestroyableSingleton
{
    /// <summary>Releases everything the manager holds.</summary>
    void Destroy();

    /// <summary>Forgets the stored instance, so that <c>Instance</c> no longer returns it.</summary>
    void ClearInstance();

    /// <summary>Teardown rank: lower values are torn down first (see <see cref="DestroyQueue"/>).</summary>
    int destroyQueue { get; }
}
