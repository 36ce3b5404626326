namespace Gantry.Engine.Navigation;

/// <summary>How far a path gets: to its end, to the reachable point nearest its end, or nowhere.</summary>
public enum NavMeshPathStatus
{
    PathComplete = 0,
    PathPartial = 1,
    PathInvalid = 2,
}
