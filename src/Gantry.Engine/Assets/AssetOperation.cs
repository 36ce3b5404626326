namespace Gantry.Engine.Assets;

/// <summary>
/// An asynchronous load. Its work runs on a worker; the objects it makes are made on the thread
/// that takes the result, which is the main thread. Taking the result before <see cref="IsDone"/>
/// waits for the work, so a request can be forced to finish at once.
/// </summary>
public abstract class AssetOperation
{
    private protected AssetOperation(Task work) => Work = work;

    public bool IsDone => Work.IsCompleted;

    /// <summary>0 while the work runs, 1 when it is done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    private protected Task Work { get; }
}
