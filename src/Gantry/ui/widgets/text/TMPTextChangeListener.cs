using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.TextMesh;
using Gantry.UI.Widgets.Anim;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// Plays a named clip on the clip player beside a text-mesh text whenever the text changes, after
/// all per-frame updates. The first change after enabling and changes to an empty text count only
/// when allowed; a number rolling beside the text counts once, at its end (or, with
/// <see cref="checkJumpingStart"/>, at its start).
/// </summary>
[StoredType("TMPTextChangeListener")]
public sealed class TMPTextChangeListener : Behaviour
{
    [Stored]
    public UIAni2? uiAni2;

    [Stored]
    public string changeAnimName = "Change";

    [Stored]
    public bool allowInit;

    [Stored]
    public bool allowEmpty;

    [Stored]
    public bool allowJumping;

    [Stored]
    public bool checkJumpingStart;

    private bool _inited;
    private string? _preText;
    private bool _jumperFirstChange;
    private TextMeshText? _tmpText;
    private TextNumberJumper? _textNumberJumper;

    protected override void Awake()
    {
        _tmpText = GetComponent<TextMeshText>();
        _preText = _tmpText?.Text;
        uiAni2 ??= GetComponent<UIAni2>();
        _textNumberJumper = GetComponent<TextNumberJumper>();
    }

    protected override void OnEnable() => _inited = false;

    protected override void OnDisable() => _preText = _tmpText?.Text;

    protected override void LateUpdate()
    {
        if (_tmpText is null) return;
        var rolling = _textNumberJumper is not null && _textNumberJumper.InJumping();
        if (checkJumpingStart && !rolling && _jumperFirstChange) _jumperFirstChange = false;
        if (rolling && !allowJumping)
        {
            // Without the start rule the roll's final text is seen as one change once it ends.
            if (!checkJumpingStart) return;
            if (_jumperFirstChange)
            {
                _preText = _tmpText.Text;
                return;
            }
        }
        if (IsCountedChange(_tmpText.Text)) Play();
        _preText = _tmpText.Text;
    }

    private bool IsCountedChange(string text)
    {
        if (text == _preText) return false;
        var allowedText = allowEmpty || !string.IsNullOrWhiteSpace(text);
        if (_inited) return allowedText;
        _inited = true;
        return allowInit && allowedText;
    }

    private void Play()
    {
        _jumperFirstChange = true;
        uiAni2?.StartAni(changeAnimName);
    }
}
