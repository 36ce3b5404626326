namespace Gantry.Sdk.Ostrel;

/// <summary>An action queued for the main thread, due at a time in seconds of the engine's real clock; equal times keep their queueing order by serial number.</summary>
public readonly record struct DelayedQueueItem(Action action, double time, int serialNumber);
