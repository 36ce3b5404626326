using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.TextMesh;

namespace Gantry.UI.Widgets.Text;

/// <summary>Caps the layout width of the text-mesh text beside it at <see cref="maxWidth"/>.</summary>
[StoredType("UITMPExtra")]
public sealed class UITMPExtra : Behaviour
{
    [Stored]
    public float maxWidth;

    private TextMeshText? _tmp;
    private float oldPreferWidth = -1;

    protected override void Awake() => _tmp = GetComponent<TextMeshText>();

    // After every update, so the width seen is the one the frame's text changes gave.
    protected override void LateUpdate()
    {
        if (maxWidth <= 0 || _tmp is null) return;
        var preferred = _tmp.PreferredWidth;
        if (preferred == oldPreferWidth) return;
        oldPreferWidth = preferred;
        SceneObject.GetOrAddComponent<LayoutElement>().PreferredWidth = preferred > maxWidth ? maxWidth : LayoutElement.Unset;
    }
}
