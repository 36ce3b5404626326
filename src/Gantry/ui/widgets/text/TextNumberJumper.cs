using System.Globalization;
using System.Text;
using Gantry.Audio;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Engine.UI.TextMesh;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// Shows an integer in the text-mesh text beside it and rolls the shown number to a new value over
/// a duration with an easing curve, writing the text only when the shown integer changes.
/// </summary>
[StoredType("TextNumberJumper")]
[LuaExport(MarkedOnly = true)]
public sealed class TextNumberJumper : Behaviour
{
    [Stored]
    [LuaMember]
    public float JumpDuration = 1.5f;

    [Stored]
    public Ease jumpCurve = Ease.Linear;

    [Stored]
    public bool AutoPlay;

    [Stored]
    public int AutoStartValue;

    /// <summary>The UI sound played at every shown change of a roll; 0 for none.</summary>
    [Stored]
    [LuaMember]
    public int jumpSound;

    private readonly StringBuilder curContent = new(10);
    private readonly Dictionary<AttachType, string> postfixDict = [];
    private TextMeshText? showText;
    private Tweener<int>? jumpTweener;
    private bool warnedMode;

    public int currentValue { get; private set; }

    public int targetValue { get; private set; }

    public DisplayMode displayMode { get; set; } = DisplayMode.RAW;

    /// <summary>Rolls to <paramref name="value"/> over <paramref name="duration"/> seconds (negative: <see cref="JumpDuration"/>); 0 or less shows it at once.</summary>
    [LuaMember]
    public void SetValue(int value, float duration)
    {
        targetValue = value;
        if (duration < 0) duration = JumpDuration;
        KillJump();
        if (duration <= 0)
        {
            SetCurrentText(value);
            return;
        }
        jumpTweener = Tweens.To(() => currentValue, OnJumpStep, value, duration).SetEase(jumpCurve).SetTarget(this);
    }

    /// <summary>Shows <paramref name="from"/> at once, then rolls to <paramref name="to"/>.</summary>
    [LuaMember]
    public void SetValueFromTo(int from, int to, float duration)
    {
        SetCurrentText(from);
        SetValue(to, duration);
    }

    [LuaMember]
    public bool InJumping() => jumpTweener is { IsActive: true };

    /// <summary>Stops the roll where it is.</summary>
    [LuaMember]
    public void StopJump() => KillJump();

    [LuaMember]
    public void SetDisplayMode(int mode) => displayMode = (DisplayMode)mode;

    [LuaMember]
    public void SetPostfixByType(int type, string? text) => postfixDict[(AttachType)type] = text ?? "";

    /// <summary>Shows the value, formatted by the display mode with its prefix and postfixes.</summary>
    public void SetCurrentText(int value)
    {
        currentValue = value;
        showText ??= GetComponent<TextMeshText>();
        if (showText is null) return;
        curContent.Clear();
        Append(AttachType.COMMON_PREFIX);
        AppendNumber(value);
        Append(AttachType.COMMON_POSTFIX);
        showText.Text = curContent.ToString();
    }

    protected override void Awake()
    {
        showText = GetComponent<TextMeshText>();
        if (jumpCurve == Ease.Unset) jumpCurve = Ease.Linear;
    }

    protected override void OnEnable()
    {
        if (!AutoPlay || showText is null) return;
        SetCurrentText(AutoStartValue);
        SetValue(targetValue, JumpDuration);
    }

    protected override void OnDestroy() => KillJump();

    private void OnJumpStep(int value)
    {
        if (value == currentValue) return;
        SetCurrentText(value);
        if (jumpSound != 0) AudioHub.Instance?.PlayUiSfxByID(jumpSound, null, 0);
    }

    private void KillJump()
    {
        jumpTweener?.Kill();
        jumpTweener = null;
    }

    private void AppendNumber(int value)
    {
        switch (displayMode)
        {
            case DisplayMode.SHORT_NUM:
                AppendShort(value);
                break;
            case DisplayMode.TIME:
                AppendTime(Math.Max(0, value));
                break;
            default:
                if (!Enum.IsDefined(displayMode) && !warnedMode)
                {
                    warnedMode = true;
                    EngineLog.Warning($"{nameof(TextNumberJumper)} on {SceneObject.Name}: display mode {(int)displayMode} is unknown; the number is shown plain");
                }
                curContent.Append(value.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    private void AppendShort(int value)
    {
        var (shown, unit) = value > 9999999 ? (value / 1000000, "M") : value > 9999 ? (value / 1000, "K") : (value, "");
        curContent.Append(shown.ToString(CultureInfo.InvariantCulture)).Append(unit);
        Append(AttachType.SHORT_NUM_POSTFIX);
    }

    // Seconds as HH:MM:SS (hours only when there are some), or whole days past 24 hours.
    private void AppendTime(int seconds)
    {
        var hours = seconds / 3600;
        if (hours > 24)
        {
            curContent.Append((hours / 24).ToString(CultureInfo.InvariantCulture));
            Append(AttachType.DAY_POSTFIX);
            return;
        }
        if (hours > 0) curContent.Append(hours.ToString("00", CultureInfo.InvariantCulture)).Append(':');
        curContent.Append((seconds / 60 % 60).ToString("00", CultureInfo.InvariantCulture)).Append(':')
            .Append((seconds % 60).ToString("00", CultureInfo.InvariantCulture));
        Append(AttachType.HHMMSS_POSTFIX);
    }

    private void Append(AttachType type)
    {
        if (postfixDict.TryGetValue(type, out var text) && text.Length > 0) curContent.Append(text);
    }
}
