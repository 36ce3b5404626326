using Gantry.Engine.UI.Events;

namespace Gantry.UI;

/// <summary>
/// The UI's pointer input module with one switch, <see cref="isForbidClick"/>, that swallows all
/// pointer input. Switching it on in the middle of a drag ends the drag as a normal release; every
/// pointer that is down is then forgotten, so its later release clicks nothing.
/// </summary>
public sealed class MyStandaloneInputModule : PointerInputModule
{
    public bool isForbidClick;

    public override void Process()
    {
        if (!isForbidClick)
        {
            base.Process();
            return;
        }
        foreach (var pointerId in PressedPointerIds.ToArray())
        {
            if (GetPointer(pointerId) is { PointerDrag: not null, Dragging: true }) ReleasePointer(pointerId);
            ForgetPointer(pointerId);
        }
    }
}
