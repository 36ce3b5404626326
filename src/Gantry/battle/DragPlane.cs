using Gantry.Engine.Scene;

namespace Gantry.Battle;

/// <summary>The grid plane units are dragged over on the battle board; it comes with the board.</summary>
public sealed class DragPlane : Behaviour;
