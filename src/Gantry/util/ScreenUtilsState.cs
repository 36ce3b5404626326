namespace Gantry.Util;

/// <summary>The screen measurements and notch data of one engine instance, behind the static <see cref="ScreenUtils"/>.</summary>
internal sealed class ScreenUtilsState
{
    public int Width = -1;
    public int Height = -1;
    public float Ratio = -1;
    public float UiWidth = -1;
    public float UiHeight = -1;
    public float NativeNotch = -1;
    public OrderedDictionary<string, float> SpecialNotches = new(StringComparer.Ordinal);
    public bool IsPrivacyAgreed;
    public Action<Action<int>>? NativeNotchQuery;
    public event Action? SafeAreasChanged;

    public void RaiseSafeAreasChanged() => SafeAreasChanged?.Invoke();
}
