using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Bars;

/// <summary>A ring or disc that fills clockwise from the top; mirrored, it grows both ways from the top.</summary>
[StoredType("UIProgressCircle")]
[LuaExport(MarkedOnly = true)]
public sealed class UIProgressCircle : UIMaterialProgressBase
{
    protected override Shader GetProgressShader() => BarShaders.ProgressCircle;
}
