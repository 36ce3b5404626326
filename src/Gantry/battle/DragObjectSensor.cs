using Gantry.Engine.Scene;

namespace Gantry.Battle;

/// <summary>The component on a unit that can be dragged onto the battle grid; it comes with the board.</summary>
public sealed class DragObjectSensor : Behaviour;
