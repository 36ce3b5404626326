using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Anim;

namespace Gantry.UI.Widgets.Fly;

/// <summary>A fly cell showing an atlas sprite: it fades in, flies, plays its landing clip and fades out.</summary>
[StoredType("FlyIconCell")]
public sealed class FlyIconCell : BaseFlyCell
{
    private Tween? fadeIn;
    private Tween? fly;
    private Tween? fadeOut;

    /// <summary>The image showing the sprite; the cell's own image when the template names none.</summary>
    [Stored]
    public Image? icon { get; set; }

    /// <summary>The clip the cell's legacy-clip player plays on landing; none when empty.</summary>
    [Stored]
    public string FlyEndAnim { get; set; } = "";

    public UIAni? animControl { get; private set; }

    public override void Init()
    {
        icon ??= GetComponent<Image>();
        animControl = GetComponent<UIAni>();
    }

    public override void SetFlyData(FlyItem item)
    {
        if (icon is not null && item.IconPath.Length > 0) UIUtils.SetImageSprite(icon, item.IconPath, item.SpriteName, isAsync: false, fullPath: false);
        base.SetFlyData(item);
    }

    public override void StartFly(ResetCallback ready, FlyIconCallback end)
    {
        KillFlight();
        fly = MakeFlight().WithComplete(() =>
        {
            showWhenFlyEnd();
            fadeOut?.Play();
        });
        fadeOut = Fade(0f, FadeOutDuration).WithComplete(() =>
        {
            showWhenEnd();
            end(this);
        });
        fadeIn = Fade(1f, FadeInDuration).WithComplete(() =>
        {
            showWhenFlyStart();
            fly.Play();
        });
        fadeIn.Play();
        StartBase(ready);
    }

    protected override void showWhenFlyEnd()
    {
        if (animControl is not null && FlyEndAnim.Length > 0) animControl.StartAni(FlyEndAnim, sampleAtStart: true);
    }

    protected override void showWhenEnd() => IsPlaying = false;

    protected override void OnDestroy()
    {
        KillFlight();
        UIUtils.ReleaseImageSpriteLoader(icon);
    }

    /// <summary>A fade of the icon, made paused; without an icon, a wait as long.</summary>
    private Tween Fade(float alpha, float duration) =>
        (icon is null ? Tweens.DelayedCall(duration, () => { }) : icon.TweenFade(alpha, duration)).SetTarget(this).Paused();

    private void KillFlight()
    {
        fadeIn?.Kill();
        fly?.Kill();
        fadeOut?.Kill();
    }
}
