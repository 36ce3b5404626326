namespace Gantry.Engine.Loop;

/// <summary>The phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    Input,
    PostedCallbacks,
    FixedUpdate,
    Update,
    Routines,
    Animation,
    LateUpdate,
    PreRender,
    Render,
    EndOfFrame,
}
