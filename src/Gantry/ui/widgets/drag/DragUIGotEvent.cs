using Gantry.Engine.UI.Events;

namespace Gantry.UI.Widgets.Drag;

/// <summary>A drag sensor's parameterless event: drag-get, click or leave.</summary>
public sealed class DragUIGotEvent : UIEvent;
