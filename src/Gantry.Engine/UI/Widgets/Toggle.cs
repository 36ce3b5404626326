using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI.Widgets;

/// <summary>
/// An on/off control: a left click flips it while it is interactable. Its <see cref="Graphic"/>
/// (the check mark) shows only while it is on; <see cref="OnValueChanged"/> runs on every change.
/// </summary>
[StoredType("Toggle")]
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, drawn while the toggle is on.</summary>
    [Stored("graphic")]
    public Graphic? Graphic { get; set; }

    // Hides the engine's internal lifecycle flag of the same name; only this one is public.
    [Stored("isOn")]
    public new bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected override void OnEnable() => ShowGraphic();

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic is not null) Graphic.Enabled = isOn;
    }
}
