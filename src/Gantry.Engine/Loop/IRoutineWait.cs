namespace Gantry.Engine.Loop;

/// <summary>A yield value that holds a routine until it stops waiting; tested once per frame.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
