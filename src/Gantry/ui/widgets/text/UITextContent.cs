using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Text;

/// <summary>Shows the text of <see cref="id"/> from the text table in the label beside it, once, when it wakes.</summary>
[StoredType("UITextContent")]
public sealed class UITextContent : Behaviour
{
    [Stored]
    public int id;

    private Label? _target;

    public void RefreshText()
    {
        if (_target is null) return;
        _target.Text = UITextContentManager.Instance?.GetText(id, this) ?? "";
    }

    protected override void Awake()
    {
        _target = GetComponent<Label>();
        RefreshText();
    }
}
