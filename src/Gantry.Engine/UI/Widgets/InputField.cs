using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI.Widgets;

/// <summary>
/// One line of text typed from the keyboard. A left press focuses it, with the caret at the end;
/// while focused, typed characters go in at the caret, Backspace and Delete remove, the arrows, Home
/// and End move the caret (held, Backspace, Delete and the arrows repeat after half a second), Enter (either Enter key) ends the edit and Escape ends it with the text it had when focused.
/// A press anywhere else also ends the edit. <see cref="OnValueChanged"/> runs for every change of
/// the text, <see cref="OnEndEdit"/> when editing ends. The text shows in <see cref="TextComponent"/>
/// (laid out from the left) as written, so markup in it shows as typed rather than styling the text;
/// <see cref="Placeholder"/> shows while it is empty.
/// </summary>
[StoredType("InputField")]
public sealed class InputField : Selectable, IPointerDownHandler
{
    private const float CaretBlinkSeconds = 0.5f;
    private const float CaretWidth = 2f;
    private const float RepeatDelaySeconds = 0.5f;
    private const float RepeatIntervalSeconds = 0.05f;

    private string text = "";
    private int caret;
    private string textAtFocus = "";
    private int pressedFrame = -1;
    private float blinkStart;
    private Image? caretImage;
    private KeyCode repeatKey;
    private float nextRepeat;

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Where the text shows: a label, or a text-mesh text for a text-mesh input field.</summary>
    [Stored("textComponent")]
    public TextGraphic? TextComponent { get; set; }

    [Stored("placeholder")]
    public Graphic? Placeholder { get; set; }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    [Stored("characterLimit")]
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    [Stored("text")]
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Where typing goes in, 0 (before the first character) to the text's length.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            ShowText();
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        pressedFrame = Time.FrameCount;
        ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (IsFocused || !IsActiveAndEnabled) return;
        IsFocused = true;
        textAtFocus = text;
        caret = text.Length;
        ShowText();
    }

    /// <summary>Ends editing: the caret goes and <see cref="OnEndEdit"/> runs with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        ShowText();
        OnEndEdit.Invoke(text);
    }

    protected override void OnEnable() => ShowText();

    protected override void OnDisable() => DeactivateInputField();

    protected override void OnDestroy() => EngineObject.Destroy(caretImage?.SceneObject);

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = InputState.For(SceneObject.World.Loop);
        if (PressedElsewhere(input) || !IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        foreach (var character in input.TypedText)
        {
            if (!char.IsControl(character)) Insert(character);
        }
        if (Fires(input, KeyCode.Backspace) && caret > 0) Remove(caret - 1);
        if (Fires(input, KeyCode.Delete) && caret < text.Length) Remove(caret);
        if (Fires(input, KeyCode.LeftArrow)) CaretPosition = caret - 1;
        if (Fires(input, KeyCode.RightArrow)) CaretPosition = caret + 1;
        if (input.KeyPressed(KeyCode.Home)) CaretPosition = 0;
        if (input.KeyPressed(KeyCode.End)) CaretPosition = text.Length;
        if (input.KeyPressed(KeyCode.Escape))
        {
            SetText(textAtFocus, notify: true);
            DeactivateInputField();
        }
        if (input.KeyPressed(KeyCode.Return) || input.KeyPressed(KeyCode.KeypadEnter)) DeactivateInputField();
        ShowCaret();
    }

    /// <summary>An editing key acts when pressed and, held, again after a delay at a steady rate.</summary>
    private bool Fires(InputState input, KeyCode key)
    {
        var now = Time.UnscaledElapsed;
        if (input.KeyPressed(key))
        {
            repeatKey = key;
            nextRepeat = now + RepeatDelaySeconds;
            return true;
        }
        if (key != repeatKey || !input.KeyHeld(key) || now < nextRepeat) return false;
        nextRepeat += RepeatIntervalSeconds;
        return true;
    }

    private bool PressedElsewhere(InputState input) =>
        pressedFrame != Time.FrameCount
        && (input.ButtonPressed(0) || input.RealTouches.Any(touch => touch.Phase == TouchPhase.Began));

    private void Insert(char character)
    {
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return;
        var at = caret;
        SetText(text.Insert(at, character.ToString()), notify: true);
        CaretPosition = at + 1;
    }

    private void Remove(int index)
    {
        SetText(text.Remove(index, 1), notify: true);
        CaretPosition = index;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        ShowText();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void ShowText()
    {
        // The caret stays lit while the text or the caret moves, and blinks from then on.
        blinkStart = Time.UnscaledElapsed;
        if (TextComponent is not null) TextComponent.Text = Shown(text);
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0;
        ShowCaret();
    }

    private void ShowCaret()
    {
        if (TextComponent is null) return;
        if (!IsFocused)
        {
            if (caretImage is not null) caretImage.Enabled = false;
            return;
        }
        var image = caretImage ??= MakeCaret(TextComponent);
        image.Enabled = (int)((Time.UnscaledElapsed - blinkStart) / CaretBlinkSeconds) % 2 == 0;
        image.RectTransform.AnchoredPosition = new Vector2(TextComponent.WidthOf(Shown(text[..caret])), 0);
    }

    /// <summary>The field's text as its label shows it: as written, markup included, when the label reads markup.</summary>
    private string Shown(string value) =>
        TextComponent!.GenerationSettings(Vector2.Zero, 1f).RichText ? RichText.Escape(value) : value;

    private static Image MakeCaret(TextGraphic label)
    {
        var caretObject = new SceneObject("Caret", withRect: true) { Layer = label.SceneObject.Layer };
        caretObject.Transform.SetParent(label.Transform, keepWorldPose: false);
        var rect = caretObject.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(CaretWidth, 0);
        var image = caretObject.AddComponent<Image>();
        image.Color = label.Color;
        image.RaycastTarget = false;
        return image;
    }
}
