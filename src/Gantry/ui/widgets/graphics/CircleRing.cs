using System.Collections;
using System.Globalization;
using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// Lays the first children of <see cref="root"/> out on a ring of <see cref="divideCnt"/> slots (a
/// radial menu) and reveals them in the style of <see cref="circleRingEffectType"/>, chosen when the
/// ring wakes. A new <see cref="PutChild"/> stops a reveal still running, so two never fight over the children.
/// </summary>
[StoredType("CircleRing")]
[LuaExport]
public sealed class CircleRing : Behaviour
{
    public const string RotationPanelPath = "BtnMenu/Content/RotationPanel";

    private CircleRingEffectBase? _circleRingEffect;

    [Stored("divideCnt")]
    public int divideCnt { get; set; }

    [Stored("offsetAngle")]
    public float offsetAngle { get; set; }

    [Stored("beginDelayTime")]
    public float beginDelayTime { get; set; }

    [Stored("intervalTime")]
    public float intervalTime { get; set; }

    [Stored("circleRingEffectType")]
    public CircleRingEffectType circleRingEffectType { get; set; }

    [Stored("root")]
    public RectTransform? root { get; set; }

    [Stored("childAniName")]
    public string childAniName { get; set; } = "";

    /// <summary>The one-by-one reveal running on the hidden runner, or null.</summary>
    [LuaHide]
    public Routine? curWorkingCoroutine { get; private set; }

    /// <summary>The angles of the last layout, in degrees.</summary>
    [LuaHide]
    public IReadOnlyList<float> Angles => Effect.Angles;

    private CircleRingEffectBase Effect => _circleRingEffect ??= CircleRingEffectBase.For(circleRingEffectType, this);

    /// <summary>Lays out and reveals the first <paramref name="count"/> children around <paramref name="axisAngle"/> degrees.</summary>
    public void PutChild(int count, float axisAngle)
    {
        StopReveal();
        Effect.CalculateChild(count, axisAngle);
    }

    /// <summary>Turns child <paramref name="index"/> to <paramref name="angle"/>, names it after the angle and shows it.</summary>
    [LuaHide]
    public void SetAndShowChildBySiblingIndex(int index, float angle, bool withAnimation)
    {
        if (index >= divideCnt || root is null || !IsAlive(root) || index >= root.ChildCount) return;
        var child = root.GetChild(index);
        child.LocalRotation = Rotations.Euler(0, 0, -angle);
        child.SceneObject.Name = angle.ToString(CultureInfo.InvariantCulture);
        // The content turns back so that it stays upright.
        if (child.Find(RotationPanelPath) is { } panel) panel.LocalRotation = Rotations.Euler(0, 0, angle);
        child.SceneObject.SetActive(true);
        if (withAnimation && childAniName.Length > 0) child.SceneObject.GetComponent<LegacyAnimation>()?.Play(childAniName);
    }

    internal void StartReveal(IEnumerator reveal) => curWorkingCoroutine = CoreRunner.GetRunner()?.StartRoutine(reveal);

    protected override void Awake() => _circleRingEffect = CircleRingEffectBase.For(circleRingEffectType, this);

    protected override void OnDestroy() => StopReveal();

    private void StopReveal()
    {
        if (curWorkingCoroutine is not null) CoreRunner.GetRunner()?.StopRoutine(curWorkingCoroutine);
        curWorkingCoroutine = null;
    }
}
