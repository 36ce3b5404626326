namespace Gantry.Engine.Loop;

/// <summary>Resumes a routine at the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
