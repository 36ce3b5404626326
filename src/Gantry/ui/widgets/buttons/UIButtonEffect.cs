using System.Numerics;
using Gantry.Audio;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Buttons;

/// <summary>
/// Gives a button the game's feel: a clip of its <see cref="UIAni2"/> for each state ("Normal",
/// "Pressed", "Highlighted", "Disabled", "Lock", "Select"), the click or denied sound, long presses
/// (one hold event, or repeated hold clicks), right clicks and the press position, and the locked
/// and selected states the scripts set.
/// </summary>
[StoredType("UIButtonEffect")]
[LuaExport(MarkedOnly = true)]
public sealed partial class UIButtonEffect : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public const int DEFAULT_SOUND_ID = 101;
    public const int DEFAULT_DISABLE_SOUND_ID = 103;

    public const string NORMAL = "Normal", PRESSED = "Pressed", HIGHLIGHTED = "Highlighted", DISABLED = "Disabled", LOCKED = "Lock", SELECTED = "Select";

    public const string DefaultSoundTips = "按钮声音，填0表示：101";
    public const string DefaultDisableSoundTips = "失败音效，填0表示：103";

    private Button? button;
    private UIAni2? ani;
    private Graphic? graphic;

    /// <summary>Play the click sound on a press.</summary>
    [Stored]
    public bool useSound { get; set; } = true;

    /// <summary>0 plays <see cref="DEFAULT_SOUND_ID"/>, a negative id nothing.</summary>
    [Stored]
    public int soundID { get; set; }

    /// <summary>Play the denied sound when a locked button is pressed.</summary>
    [Stored]
    public bool useDisableSound { get; set; } = true;

    /// <summary>0 plays <see cref="DEFAULT_DISABLE_SOUND_ID"/>, a negative id nothing.</summary>
    [Stored]
    public int disableSoundID { get; set; }

    /// <summary>A normal press plays the denied sound instead of the click sound.</summary>
    [Stored]
    public bool isNormalClickAndDisableSound { get; set; }

    public bool isLock { get; private set; }

    /// <summary>Called when a locked button is pressed; held until replaced or the effect goes.</summary>
    public LuaFunction? lockFunc { get; private set; }

    /// <summary>A locked button's click still reaches Lua.</summary>
    public bool lockClickEnable { get; private set; }

    public bool isSelecte { get; private set; }

    /// <summary>The player has a clip named exactly "Highlighted".</summary>
    public bool hasHighlight { get; private set; }

    /// <summary>"Disabled" and "Select" wait until other animations end.</summary>
    [Stored]
    public bool queueAniEnabled { get; set; }

    /// <summary>The player to wait for; the button's own when none.</summary>
    [Stored]
    public UIAni2? queueAniWaitFor { get; set; }

    /// <summary>Insets of the touch area (left, bottom, right, top; negative widens it), applied to the graphic when the component wakes.</summary>
    [Stored]
    public Vector4 raycastPadding { get; set; } = new(0f, -15f, 0f, -15f);

    /// <summary>Called on press with the press position in the button's rectangle, as (x, y, 0, 0).</summary>
    public LuaFunction? pointerDownFunc { get; private set; }

    public Action? pointerDownAction { get; set; }

    public Action? pointerUpAction { get; set; }

    public Action? pointerEnterAction { get; set; }

    public Action? pointerExitAction { get; set; }

    public UIEvent onRightClick { get; } = new();

    private bool Interactable => button is null || button.Interactable;

    /// <summary>Stores the lock function when locking, always stores <paramref name="lockClickEnable"/>, and shows the resting state when the lock changes.</summary>
    public void SetLocked(bool newLock, LuaFunction? lockFunc, bool lockClickEnable)
    {
        // Each call from the scripts brings its own reference: one not kept is released.
        if (newLock) this.lockFunc = Replaced(this.lockFunc, lockFunc);
        else if (lockFunc != this.lockFunc) lockFunc?.Dispose();
        this.lockClickEnable = lockClickEnable;
        if (isLock == newLock) return;
        isLock = newLock;
        PlayResting();
    }

    public void SetSelected(bool newSelected)
    {
        if (isSelecte == newSelected) return;
        isSelecte = newSelected;
        PlayResting();
    }

    /// <summary>After the button's own flag changed: a long press in progress is cancelled and the resting state shows.</summary>
    public void SetInteractable(bool interactable)
    {
        if (ani is null) return;
        isDown = false;
        ignoreClick = false;
        PlayResting();
    }

    /// <summary>Stores the press callback, giving the previous one back.</summary>
    public void setPointerDownFunc(LuaFunction? func) => pointerDownFunc = Replaced(pointerDownFunc, func);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable) return;
        if (isLock)
        {
            if (useDisableSound) PlaySound(disableSoundID, DEFAULT_DISABLE_SOUND_ID);
            CallLua(lockFunc);
            // The button still reacts when the scripts handle locked presses.
            if (lockFunc is not null) PlayState(PRESSED);
            return;
        }
        if (useSound)
        {
            if (isNormalClickAndDisableSound) PlaySound(disableSoundID, DEFAULT_DISABLE_SOUND_ID);
            else PlaySound(soundID, DEFAULT_SOUND_ID);
        }
        pointerDownAction?.Invoke();
        PlayState(PRESSED);
        if (longClick) StartLongPress();
        if (pointerDownFunc is not null) CallLua(pointerDownFunc, PressPosition(eventData));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Interactable) return;
        pointerUpAction?.Invoke();
        PlayResting();
        if (longClick) EndLongPress(eventData);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!CanHover) return;
        pointerEnterAction?.Invoke();
        PlayState(HIGHLIGHTED);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!CanHover) return;
        pointerExitAction?.Invoke();
        PlayResting();
        if (!longClick) return;
        isDown = false;
        ignoreClick = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == 1) onRightClick.Invoke();
    }

    protected override void Awake()
    {
        button = GetComponent<Button>();
        ani = GetComponent<UIAni2>();
        graphic = GetComponent<Graphic>();
        hasHighlight = ani is not null && ani.FindAni(HIGHLIGHTED) >= 0;
        // Authored as insets, so negative values widen; the graphic's padding grows its area instead.
        if (graphic is not null) graphic.RaycastPadding = -raycastPadding;
    }

    protected override void OnEnable() => PlayResting();

    protected override void OnDisable()
    {
        isDown = false;
        ignoreClick = false;
        queueRoutine = null;
        queuedAni = null;
    }

    protected override void Update()
    {
        if (longClick) StepLongPress();
    }

    protected override void OnDestroy()
    {
        pointerDownFunc?.Dispose();
        pointerDownFunc = null;
        lockFunc?.Dispose();
        lockFunc = null;
    }

    private static LuaFunction? Replaced(LuaFunction? held, LuaFunction? next)
    {
        if (held != next) held?.Dispose();
        return next;
    }

    private bool CanHover => hasHighlight && !isLock && !isSelecte && Interactable;

    /// <summary>"Disabled" when not interactable, else "Lock", "Select" or "Normal", its first frame shown at once.</summary>
    private void PlayResting() => PlayState(!Interactable ? DISABLED : isLock ? LOCKED : isSelecte ? SELECTED : NORMAL, sampleAtStart: true);

    private static void PlaySound(int configured, int defaultId)
    {
        var id = configured == 0 ? defaultId : configured;
        if (id > 0) AudioHub.Instance?.PlayUiSfxByID(id, null, 0);
    }

    private Vector4 PressPosition(PointerEventData eventData)
    {
        var local = eventData.Position;
        if (SceneObject.RectTransform is { } rect) RectScreenMath.ScreenPointToLocalPointInRectangle(rect, eventData.Position, UICameras.Window2D, out local);
        return new Vector4(local.X, local.Y, 0f, 0f);
    }

    private void CallLua(LuaFunction? function, params object?[] args)
    {
        if (!LuaReference.IsAliveReference(function)) return;
        try
        {
            function!.Call(args);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"UIButtonEffect on {SceneObject.Name}: a Lua callback failed: {e.Message}\n{e.LuaTraceback}", this);
        }
    }
}
