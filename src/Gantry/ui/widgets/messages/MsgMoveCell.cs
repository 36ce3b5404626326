using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Messages;

/// <summary>
/// One pop-up message of a stack that Lua lays out: <see cref="Show"/> fades it in while it slides
/// (up to a line, or right by a distance), it stays, then fades out (sliding back with
/// <see cref="isHideReverse"/>) unless <see cref="ForceHide"/> cuts it short. Each stage is told to
/// the bound table by function name. The animations are made at each use rather than replayed, so a
/// slide always starts where the cell is now (a replayed tween would jump back to its first start).
/// </summary>
[StoredType("MsgMoveCell")]
[LuaExport]
public sealed class MsgMoveCell : LuaController
{
#pragma warning disable CS8981 // the scripts know the direction type by this name
    public enum direct
#pragma warning restore CS8981
    {
        向上 = 0,
        向右 = 1,
    }

    public const string OnMoveCompleteFunc = "_onAniMoveComplete";
    public const string OnAutoHideStartFunc = "_onAniAutoHideStart";
    public const string OnAutoHideCompleteFunc = "_onAniAutoHideComplete";
    public const string OnForceHideStartFunc = "_onAniForceHideStart";
    public const string OnForceHideCompleteFunc = "_onAniForceHideComplete";

    private float stayTime;
    private Sequence? showAni;
    private Sequence? autoHideAni;
    private Sequence? forceHideAni;

    [LuaHide]
    public MsgMoveCell()
    {
    }

    /// <summary>Fade-in time, seconds.</summary>
    [Stored]
    public float StartShowTime { get; set; } = 1f;

    /// <summary>The local y the upward slide ends at, or the distance of the slide to the right.</summary>
    [Stored]
    public int StartMoveY { get; set; } = 30;

    [Stored]
    public float StartMoveTime { get; set; } = 1f;

    [Stored]
    public direct StartMoveDir { get; set; } = direct.向上;

    /// <summary>The easing of every slide.</summary>
    [Stored]
    public Ease StartMoveSytle { get; set; } = Ease.OutQuart;

    [Stored]
    public bool isHideReverse { get; set; }

    /// <summary>The stay when <see cref="initAni"/> is given none.</summary>
    [Stored]
    public float AutoHideDelay { get; set; } = 5f;

    [Stored]
    public float AutoHideTime { get; set; } = 1f;

    [Stored]
    public float ForceHideTime { get; set; } = 0.5f;

    /// <summary>True from <see cref="Show"/> until the slide in has ended.</summary>
    public bool inShowAnim { get; private set; }

    [LuaHide]
    public CanvasGroup? alphaCanvas { get; private set; }

    /// <summary>True once <see cref="initAni"/> has run on a cell with a canvas group.</summary>
    public bool IsReady { get; private set; }

    public void initControl() => alphaCanvas = GetComponent<CanvasGroup>();

    /// <summary>Sets the stay between the slide in and the fade out; 0 or less means <see cref="AutoHideDelay"/>.</summary>
    public void initAni(float stay)
    {
        alphaCanvas ??= GetComponent<CanvasGroup>();
        if (alphaCanvas is null)
        {
            EngineLog.Error($"MsgMoveCell on {SceneObject.Name} has no canvas group to fade; it will not show.", this);
            return;
        }
        stayTime = stay > 0f ? stay : AutoHideDelay;
        IsReady = true;
    }

    /// <summary>Fades in and slides from the start; a hide still running stops.</summary>
    public void Show()
    {
        if (!IsReady) return;
        Stop(ref autoHideAni);
        Stop(ref forceHideAni);
        Stop(ref showAni);
        var slide = Slide(StartMoveY, StartMoveTime)?.WithComplete(OnShowSlideComplete);
        showAni = Timeline().Join(alphaCanvas!.TweenFade(1f, StartShowTime));
        if (slide is not null) showAni.Join(slide);
        inShowAnim = true;
    }

    /// <summary>Ends a running show at once (which starts the automatic hide), then hides with the short fade, holding the automatic hide.</summary>
    public void ForceHide()
    {
        if (!IsReady) return;
        if (inShowAnim) showAni?.Complete();
        Stop(ref forceHideAni);
        forceHideAni = Timeline().Append(alphaCanvas!.TweenFade(0f, ForceHideTime).WithComplete(() => CallLuaFunction(OnForceHideCompleteFunc)));
        if (isHideReverse && Slide(-StartMoveY, ForceHideTime) is { } back) forceHideAni.Join(back);
        autoHideAni?.Pause();
        CallLuaFunction(OnForceHideStartFunc);
    }

    /// <summary>Puts the cell at its start on line <paramref name="y"/>.</summary>
    public void ResetY(float y)
    {
        switch (StartMoveDir)
        {
            case direct.向上:
                Transform.LocalPosition = new Vector3(0f, y, 0f);
                break;
            case direct.向右:
                Transform.LocalPosition = new Vector3(StartMoveY, y, 0f);
                break;
        }
    }

    protected override void OnDisable() => showAni?.Pause();

    // The automatic hide is under way before the script hears of the landing, so a forced hide it asks for there holds it.
    private void OnShowSlideComplete()
    {
        inShowAnim = false;
        StartAutoHide();
        CallLuaFunction(OnMoveCompleteFunc);
    }

    private void StartAutoHide()
    {
        Stop(ref autoHideAni);
        autoHideAni = Timeline().AppendInterval(stayTime).AppendCallback(OnAutoHideStart)
            .Append(alphaCanvas!.TweenFade(0f, AutoHideTime).WithComplete(() => CallLuaFunction(OnAutoHideCompleteFunc)));
        if (isHideReverse && Slide(-StartMoveY, AutoHideTime) is { } back) autoHideAni.Join(back);
    }

    private void OnAutoHideStart()
    {
        alphaCanvas!.Alpha = 1f;
        CallLuaFunction(OnAutoHideStartFunc);
    }

    /// <summary>Upward slides go to the local y <paramref name="amount"/>; slides to the right move x by it. None for another direction.</summary>
    private Tween? Slide(float amount, float duration) => StartMoveDir switch
    {
        direct.向上 => Transform.TweenLocalMoveY(amount, duration).SetEase(StartMoveSytle),
        direct.向右 => Transform.TweenLocalMoveX(Transform.LocalPosition.X + amount, duration).SetEase(StartMoveSytle),
        _ => null,
    };

    private Sequence Timeline() => Tweens.Sequence().SetTarget(this);

    private static void Stop(ref Sequence? animation)
    {
        animation?.Kill();
        animation = null;
    }
}
