namespace Gantry.Engine.VirtualCameras;

/// <summary>The frame a follow offset is read in.</summary>
public enum FollowBinding
{
    /// <summary>The target's heading about world up: the offset turns as the target turns, never tilts.</summary>
    LockToTargetWithWorldUp = 0,
    WorldSpace = 1,
}
