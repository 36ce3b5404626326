using System.Numerics;

namespace Gantry.UI.Widgets.Input;

/// <summary>A gesture: its <see cref="UIEvent"/> code and its four numbers.</summary>
public sealed class UIDragPinchEvent : Gantry.Engine.UI.Events.UIEvent<int, Vector4>;
