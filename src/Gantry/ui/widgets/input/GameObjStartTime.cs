using Gantry.Engine.Scene;

namespace Gantry.UI.Widgets.Input;

/// <summary>A pooled tap effect and when it is to stop (-1: not running).</summary>
public sealed class GameObjStartTime(SceneObject go, float stopTime)
{
    public SceneObject go { get; } = go;

    public float stopTime { get; set; } = stopTime;
}
