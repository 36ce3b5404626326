namespace Gantry.Engine.Loop;

/// <summary>The owner of routines, told when one starts (before its first step) and when it ends.</summary>
public interface IRoutineHost
{
    void OnRoutineStarted(Routine routine);

    void OnRoutineEnded(Routine routine);
}
