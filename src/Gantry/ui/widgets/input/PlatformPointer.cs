using System.Numerics;
using PlatformInput = Gantry.Engine.UI.Events.Input;

namespace Gantry.UI.Widgets.Input;

/// <summary>Where the player points: the first touch, or the mouse without touches.</summary>
internal static class PlatformPointer
{
    public static Vector2 Position => PlatformInput.TouchCount > 0 ? PlatformInput.GetTouch(0).Position : PlatformInput.MousePosition;
}
