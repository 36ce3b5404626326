using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Patch;

/// <summary>
/// On the root of the splash template: how long the splash stays, and a hidden developer switch.
/// Taps on the second button count; a tap on the first button then picks the switch value of that
/// count: "INTARNET" sends every patch request to the development server, any other value becomes
/// the postfix of the version files this run fetches.
/// </summary>
[StoredType("SplashScreenController")]
public sealed class SplashScreenController : Behaviour
{
    public const string POSTFIX_INTRA = "INTARNET";

    /// <summary>The entry clip of the splash, played by the object's legacy clip player.</summary>
    public const string InSplashClip = "InSplash";

    /// <summary>Seconds the splash stays.</summary>
    [Stored]
    public float duration;

    /// <summary>The switch values, chosen by the number of taps on <see cref="rightButton"/>.</summary>
    [Stored]
    public List<string> TriggerLimit = [];

    /// <summary>The button that applies the switch.</summary>
    [Stored]
    public Button? leftButton;

    /// <summary>The button whose taps are counted.</summary>
    [Stored]
    public Button? rightButton;

    public int rightClickCounter { get; private set; }

    public void OnRightClick() => rightClickCounter++;

    public void PlayAni() => GetComponent<LegacyAnimation>()?.Play(InSplashClip);

    public void OnLeftClick()
    {
        var count = rightClickCounter;
        rightClickCounter = 0;
        if (count >= TriggerLimit.Count || string.IsNullOrEmpty(TriggerLimit[count])) return;
        var value = TriggerLimit[count].Trim();
        var patcher = Patcher.Instance;
        if (patcher is null) return;
        if (value == POSTFIX_INTRA) patcher.forceIntranet = true;
        else patcher.postfixOverride = value;
    }

    protected override void Start()
    {
        rightClickCounter = 0;
        leftButton?.OnClick.AddListener(OnLeftClick);
        rightButton?.OnClick.AddListener(OnRightClick);
    }
}
