using Gantry.Engine.Scene;

namespace Gantry.UI.Widgets.Effects;

/// <summary>Grays out the graphic it sits beside while it is enabled. The gray material comes with the gray-out effect; for now it only carries the switch.</summary>
public sealed class UIGray : Behaviour;
