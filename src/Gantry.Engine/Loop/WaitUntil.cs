namespace Gantry.Engine.Loop;

/// <summary>Holds a routine until the predicate is true; the predicate is tested once per frame, from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IRoutineWait
{
    private readonly Func<bool> predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public bool KeepWaiting => !predicate();
}
