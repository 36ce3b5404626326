namespace Gantry.UI.Widgets.Input;

/// <summary>The gesture codes a gesture surface or an event proxy raises; the payload is four floats.</summary>
public static class UIEvent
{
    public const int EVENT_CLICK = 1;
    public const int EVENT_PINCH = 2;
    public const int EVENT_DRAG = 3;
    public const int EVENT_LONG_PRESS = 4;
    public const int EVENT_FINGER_DOWN = 5;
    public const int EVENT_FINGER_UP = 6;
    public const int EVENT_DRAG_START = 7;
    public const int EVENT_DRAG_END = 8;
    public const int EVENT_TOUCH_END = 9;
    public const int EVENT_ROTATE = 10;
    public const int EVENT_DOUBLE_MOVE = 11;
    public const int EVENT_PINCH_END = 12;

    public static bool IsKnown(int code) => code is >= EVENT_CLICK and <= EVENT_PINCH_END;
}
