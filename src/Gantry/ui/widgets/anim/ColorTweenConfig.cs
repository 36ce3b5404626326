using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Anim;

/// <summary>A colour tween; the end colour is white until authored.</summary>
[StoredType("ColorTweenConfig")]
public sealed class ColorTweenConfig() : ToTweenConfig<Color>(Color.White);
