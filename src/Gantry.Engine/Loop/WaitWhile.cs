namespace Gantry.Engine.Loop;

/// <summary>Holds a routine while the predicate is true; tested once per frame, from the next frame on.</summary>
public sealed class WaitWhile(Func<bool> predicate) : IRoutineWait
{
    private readonly Func<bool> predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public bool KeepWaiting => predicate();
}
