using System.Collections;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.Sdk;
using Gantry.UI;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Anim;

namespace Gantry.Patch;

/// <summary>
/// The patch window: the pre-patch window opened before any patch or the patch window used while
/// downloading, with a notice line, a progress bar, the two versions, two backgrounds and a
/// confirm box. Both the self-update and the head scripts drive it. A widget the template lacks is
/// tolerated: whatever needs it does nothing.
/// </summary>
[LuaExport]
public sealed class PatchCanvas : DestroyableSingleton<PatchCanvas>
{
    public const string prePatchPath = "ui/system/patch/prepatchcanvas";
    public const string patchPath = "ui/system/patch/patchcanvas";
    public const int uiOrder = 50;
    public const string ShowConfirmClip = "ShowConfirm";
    public const string HideConfirmClip = "HideConfirm";

    private Label? progressText;
    private Label? resVersionText;
    private Label? appVersionText;
    private Label? confirmTipText;
    private Label? confirmText;
    private Slider? progressBar;
    private SceneObject? confirmPanel;
    private UIAni2? clipPlayer;
    private SceneObject? mainBackground;
    private SceneObject? coverBackground;
    private Button? confirmButton;
    private Button? denyButton;
    private Action? confirmCallback;
    private Action? cancelCallback;

    [LuaReadOnly]
    public int uid { get; private set; }

    [LuaReadOnly]
    public bool isPrePatch { get; private set; }

    public bool loaded => uid != 0;

    /// <summary>Opens the pre-patch window (true) or the patch window (false) in place of the other kind.</summary>
    public void Load(bool isPrePatch)
    {
        if (loaded && this.isPrePatch == isPrePatch) return;
        Close();
        var path = isPrePatch ? prePatchPath : patchPath;
        uid = UIUtils.CreateUIWindow(path["ui/".Length..], null, true, uiOrder, false, false, 0);
        this.isPrePatch = isPrePatch;
        if (UIFactory.Instance?.GetUI(uid)?.Controller is not { } controller) return;
        InitUI(controller);
        ShowNotice("");
    }

    public void Close()
    {
        if (!loaded) return;
        UIUtils.DestroyUI(uid);
        uid = 0;
        ForgetWidgets();
    }

    public void ShowNotice(string? notice)
    {
        if (progressText is not null) progressText.Text = notice ?? "";
    }

    public void ShowProgress(bool enable) => progressBar?.SceneObject.SetActive(enable);

    public void UpdateProgress(float done, float total, string? title)
    {
        if (progressText is null || progressBar is null) return;
        progressText.Text = title ?? "";
        progressBar.Value = total == 0 ? 1f : done / total;
    }

    public void SetResVer(int resVer) => ShowVersion(resVersionText, "Res:", resVer);

    public void SetEngineVer(int engineVer) => ShowVersion(appVersionText, "App:", engineVer);

    /// <summary>Index 0 is the main background, 1 the cover; other indices change nothing.</summary>
    public void SetBgActive(int index, bool active)
    {
        var background = index switch { 0 => mainBackground, 1 => coverBackground, _ => null };
        background?.SetActive(active);
    }

    /// <summary>Opens the confirm box with its text, tip and callbacks; the title is not shown.</summary>
    public void CreateConfirmBox(string? cTitle, string? cText, string? confirmTip, Action? confirmCB, Action? cancelCB)
    {
        if (!loaded) return;
        CreateConfirmBox(cTitle, cText, confirmCB, cancelCB);
        SetConfirmBoxTip(confirmTip);
    }

    /// <summary>
    /// The box whose confirm button goes on and whose deny button quits. Without a patch window, or
    /// with one whose template gave no confirm box, the stand-in native box asks instead, so that an
    /// early failure still says what happened and no invisible box waits for ever.
    /// </summary>
    public IEnumerator WaitForConfirmOrQuit(string? title, string? msg) => WaitForConfirmOrQuit(title, msg, null);

    /// <summary>The same box with its confirm button saying what it does ("Download", "Retry"); null keeps the usual "OK" text.</summary>
    [LuaHide]
    public IEnumerator WaitForConfirmOrQuit(string? title, string? msg, string? confirmLabel)
    {
        var confirmed = false;
        confirmLabel ??= PatchText.Get("btnConfirm", null);
        if (loaded && confirmPanel is not null && confirmButton is not null)
        {
            CreateConfirmBox(title, msg, () => confirmed = true, StopGame);
            SetCaption(confirmButton, confirmLabel);
            SetCaption(denyButton, PatchText.Get("btnCancel", null));
        }
        else NativePromptBox.Show(title, msg, confirmLabel ?? "OK", PatchText.Get("btnCancel", null) ?? "Quit", yes =>
        {
            if (yes) confirmed = true;
            else StopGame();
        });
        while (!confirmed) yield return null;
    }

    [LuaHide]
    public void CreateConfirmBox(string? cTitle, string? cText, Action? confirmCB, Action? cancelCB)
    {
        AskedQuestions.Log("Patch window", cTitle, cText);
        ShowHideConfirm(true);
        if (confirmText is not null) confirmText.Text = cText ?? "";
        confirmCallback = confirmCB;
        cancelCallback = cancelCB;
        denyButton?.SceneObject.SetActive(cancelCB is not null);
    }

    [LuaHide]
    public void SetConfirmBoxTip(string? tip)
    {
        if (confirmTipText is null) return;
        confirmTipText.Text = tip ?? "";
        confirmTipText.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Plays the window's clip that shows or hides the confirm panel, from its start, unless the
    /// panel already is (or the clip playing leaves it) in that state. A template without the clip
    /// gets the panel switched directly.
    /// </summary>
    [LuaHide]
    public void ShowHideConfirm(bool visible)
    {
        if (confirmPanel is null || PanelShownOrShowing() == visible) return;
        var clip = visible ? ShowConfirmClip : HideConfirmClip;
        if (clipPlayer is not null && clipPlayer.FindAni(clip) >= 0) clipPlayer.StartAni(clip);
        else confirmPanel.SetActive(visible);
    }

    /// <summary>Hides the box and runs the confirm callback, cleared first so that it may open the next box.</summary>
    [LuaHide]
    public void ConfirmCallback() => Answer(ref confirmCallback);

    [LuaHide]
    public void CancelCallback() => Answer(ref cancelCallback);

    [LuaHide]
    public void InitUI(UIController uiController)
    {
        resVersionText = uiController.GetCom<Label>("TextPanel/TextResVersion", null);
        appVersionText = uiController.GetCom<Label>("TextPanel/TextAppVersion", null);
        progressText = uiController.GetCom<Label>("InfoPanel/TextLayout/TextUpdateNum", null);
        progressBar = uiController.GetCom<Slider>("InfoPanel/SliderUpdate", null);
        confirmPanel = uiController.GetCom<SceneObject>("PatchConfirmPanel", null);
        clipPlayer = uiController.GetComponent<UIAni2>();
        confirmText = uiController.GetCom<Label>("PatchConfirmPanel/Bg/TextDataNum", null);
        confirmTipText = uiController.GetCom<Label>("PatchConfirmPanel/Bg/TextTips", null);
        confirmButton = uiController.GetCom<Button>("PatchConfirmPanel/Bg/BtnConfirm", null);
        denyButton = uiController.GetCom<Button>("PatchConfirmPanel/Bg/BtnDeny", null);
        mainBackground = uiController.GetCom<SceneObject>("BgImage", null);
        coverBackground = uiController.GetCom<SceneObject>("BgFirst", null);
        confirmButton?.OnClick.AddListener(ConfirmCallback);
        denyButton?.OnClick.AddListener(CancelCallback);
    }

    [LuaHide]
    public override void Destroy() => Close();

    private void Answer(ref Action? callback)
    {
        ShowHideConfirm(false);
        var answer = callback;
        callback = null;
        answer?.Invoke();
    }

    // A clip only changes the panel when the animation phase samples it: a box opened in the same
    // frame as the previous one was answered must see the panel as going, not as still shown.
    private bool PanelShownOrShowing() => clipPlayer?.currentAniName switch
    {
        ShowConfirmClip => true,
        HideConfirmClip => false,
        _ => confirmPanel!.ActiveSelf,
    };

    private static void ShowVersion(Label? text, string prefix, int version)
    {
        if (text is null) return;
        text.Text = prefix + version;
        text.Enabled = version >= 0;
    }

    private static void StopGame() => CoreRunner.StopGame();

    // A text the patch texts lack keeps the template's caption.
    private static void SetCaption(Button? button, string? text)
    {
        if (text is not null && button?.GetComponentInChildren<Label>() is { } caption) caption.Text = text;
    }

    private void ForgetWidgets()
    {
        progressText = resVersionText = appVersionText = confirmTipText = confirmText = null;
        progressBar = null;
        confirmPanel = mainBackground = coverBackground = null;
        clipPlayer = null;
        confirmButton = denyButton = null;
        confirmCallback = cancelCallback = null;
    }
}
