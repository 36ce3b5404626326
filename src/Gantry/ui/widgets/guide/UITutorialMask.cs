using System.Collections;
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Masks;
using Gantry.UI.Widgets.Input;
using Color = Gantry.Engine.Core.Color;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.UI.Widgets.Guide;

/// <summary>
/// The guide's dark full-screen layer with a hole that shrinks onto the current focus (a UI element
/// or a model) with an ease-out curve, outlined by a frame until it arrives, then reports the hole.
/// The dark image catches presses while the player must act; a run of rapid taps on it skips the
/// step. It sits at the canvas's origin with the canvas's size, as a full-screen child of it.
/// </summary>
[StoredType("UITutorialMask")]
public sealed partial class UITutorialMask : Behaviour
{
    private const float FrameMargin = 10;
    private static readonly Vector2 FullScreenOverhang = new(3000, 2000);

    private Image? _fullScreenImage;
    private QuickClick? _fullScreenQuickClick;
    private RectTransform? _maskHole;
    private Image? _frameImage;
    private int _quickClickCnt = 10;
    private Routine? _coUpdateProgress;
    private BeginnerUIHelper? helper;

    [Stored]
    public Vector2 padding { get; set; }

    [Stored]
    public float duration { get; set; } = 0.5f;

    [Stored]
    public bool jumpAni { get; set; }

    [Stored]
    public TutorialMaskAlignMode updateMethod { get; set; } = TutorialMaskAlignMode.Always;

    [Stored]
    public Sprite? forceFrameSprite { get; set; }

    [Stored]
    public Sprite? noticeFrameSprite { get; set; }

    /// <summary>The last alpha <see cref="SetFocusConfig"/> gave the dark layer.</summary>
    public float bgAlpha { get; private set; } = 0.9f;

    public FocusRecord? _currentFocus { get; private set; }

    /// <summary>The guide controller above the mask, looked up when first needed (it may join the overlay after the mask).</summary>
    public BeginnerUIHelper? _beginnerUIHelper => helper ??= SceneObject.GetComponentInParent<BeginnerUIHelper>(includeInactive: true);

    public RectTransform? MaskHole => _maskHole;

    public Image? FullScreenImage => _fullScreenImage;

    /// <summary>Rapid taps that skip the step.</summary>
    public int quickClickCnt
    {
        get => _quickClickCnt;
        set
        {
            _quickClickCnt = value;
            _fullScreenQuickClick?.SetQuickClickCnt(value);
        }
    }

    /// <summary>Told with the hole when it has settled on a new focus.</summary>
    public event Action<RectTransform>? onMaskFocusFinish;

    public void SetFocusConfig(bool needClick, bool isJustShow, bool jumpAni, float bgAlpha)
    {
        if (bgAlpha != -1 && _fullScreenImage is not null)
        {
            _fullScreenImage.Color = new Color(0, 0, 0, bgAlpha);
            this.bgAlpha = bgAlpha;
        }
        this.jumpAni = jumpAni;
        if (isJustShow) updateMethod = TutorialMaskAlignMode.Always;
        if (_frameImage is not null)
        {
            _frameImage.Sprite = needClick ? forceFrameSprite : noticeFrameSprite;
            _frameImage.SceneObject.SetActive(true);
        }
        // A focus that only shows lets every press through to the UI below.
        if (_fullScreenImage is not null) _fullScreenImage.RaycastTarget = !isJustShow;
        if (_fullScreenQuickClick is not null) _fullScreenQuickClick.Enabled = !isJustShow;
    }

    public void FocusOnUI(RectTransform target) => StartFocus(FocusRecord.OnUI(target));

    public void FocusOnModel(Transform target, float sizeX, float sizeY, float offsetX, float offsetY, float offsetZ) =>
        StartFocus(FocusRecord.OnWorld(target, new Vector2(sizeX, sizeY), new Vector3(offsetX, offsetY, offsetZ)));

    public void StopCoUpdate()
    {
        StopRoutine(_coUpdateProgress);
        _coUpdateProgress = null;
    }

    public void Clear()
    {
        StopCoUpdate();
        if (_fullScreenImage is not null) _fullScreenImage.Color = new Color(0, 0, 0, 0);
        onMaskFocusFinish = null;
    }

    protected override void Awake()
    {
        MakeFullScreen();
        MakeHole();
        var softMask = SceneObject.GetOrAddComponent<SoftMask>();
        softMask.InvertMask = true;
        softMask.InvertOutsides = true;
        softMask.SeparateMask = _maskHole;
    }

    private void StartFocus(FocusRecord focus)
    {
        StopCoUpdate();
        _currentFocus = focus;
        _coUpdateProgress = StartRoutine(UpdateProgress(focus));
    }

    private IEnumerator UpdateProgress(FocusRecord focus)
    {
        var start = Time.Elapsed;
        while (true)
        {
            if (updateMethod == TutorialMaskAlignMode.Always || focus.alignTimes == 0)
            {
                focus.alignTimes++;
                Align(focus);
            }
            // A duration that is no finite number would lay the hole out at NaN or never let it arrive.
            var progress = jumpAni || !(duration > 0 && float.IsFinite(duration)) ? 1 : (Time.Elapsed - start) / duration;
            LayOut(focus, Math.Clamp(progress, 0, 1));
            if (progress < 1)
            {
                yield return null;
                continue;
            }
            if (!focus.finished)
            {
                focus.finished = true;
                // Hidden before the call: a next focus started from it shows its own frame.
                _frameImage?.SceneObject.SetActive(false);
                if (_maskHole is not null) onMaskFocusFinish?.Invoke(_maskHole);
            }
            if (updateMethod == TutorialMaskAlignMode.Once) yield break;
            yield return null;
        }
    }

    /// <summary>Places the hole at progress <paramref name="progress"/> of the shrink, eased out (cubic).</summary>
    private void LayOut(FocusRecord focus, float progress)
    {
        if (_maskHole is null) return;
        var extension = focus.holeExtendMax * MathF.Pow(1 - progress, 3);
        _maskHole.LocalPosition = focus.HoleLocalPosition;
        _maskHole.SetSizeWithCurrentAnchors(RectAxis.Horizontal, focus.HoleWidth + extension);
        _maskHole.SetSizeWithCurrentAnchors(RectAxis.Vertical, focus.HoleHeight + extension);
    }

    private void MakeFullScreen()
    {
        var fullScreen = Child("FullScreen", Transform);
        fullScreen.AnchorMin = Vector2.Zero;
        fullScreen.AnchorMax = Vector2.One;
        fullScreen.AnchoredPosition = Vector2.Zero;
        fullScreen.SizeDelta = FullScreenOverhang;
        _fullScreenImage = fullScreen.SceneObject.AddComponent<Image>();
        _fullScreenImage.Color = new Color(0, 0, 0, 0);
        _fullScreenImage.RaycastTarget = true;
        _fullScreenQuickClick = fullScreen.SceneObject.AddComponent<QuickClick>();
        _fullScreenQuickClick.SetQuickClickCnt(_quickClickCnt);
        _fullScreenQuickClick.SetQuickClickAction(() => _beginnerUIHelper?.OnFullScreenQuickClick());
    }

    private void MakeHole()
    {
        _maskHole = Child("MaskHole", Transform);
        _maskHole.Pivot = new Vector2(0.5f, 0.5f);
        var frame = Child("ImgFrame", _maskHole);
        frame.AnchorMin = Vector2.Zero;
        frame.AnchorMax = Vector2.One;
        frame.OffsetMin = new Vector2(-FrameMargin, -FrameMargin);
        frame.OffsetMax = new Vector2(FrameMargin, FrameMargin);
        _frameImage = frame.SceneObject.AddComponent<Image>();
        _frameImage.Type = ImageType.Sliced;
        _frameImage.RaycastTarget = false;
        _frameImage.Sprite = forceFrameSprite;
    }

    /// <summary>A child on the mask's layer, so the cameras that draw the mask draw and hit it too.</summary>
    private RectTransform Child(string name, Transform parent)
    {
        var child = new SceneObject(name, withRect: true) { Layer = SceneObject.Layer };
        child.Transform.SetParent(parent, keepWorldPose: false);
        return child.RectTransform!;
    }
}
