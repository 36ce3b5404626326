using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Masks;

/// <summary>Clips an effect spawned in a window to the area of its mask layer.</summary>
[StoredType("UIEffectMask")]
public sealed class UIEffectMask : RendererMask;
