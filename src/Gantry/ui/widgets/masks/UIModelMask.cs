using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Masks;

/// <summary>Clips a character model shown in a window to the area of its mask layer.</summary>
[StoredType("UIModelMask")]
public sealed class UIModelMask : RendererMask;
