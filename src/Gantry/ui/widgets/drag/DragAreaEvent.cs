using Gantry.Engine.UI.Events;
using Gantry.Util.Components;

namespace Gantry.UI.Widgets.Drag;

/// <summary>The dragged object entered or left a drop area of this type, standing for this side.</summary>
public sealed class DragAreaEvent : UIEvent<AreaType, PosOffsetType>;
