using System.Numerics;
using Gantry.Audio;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Engine.UI.Particles;
using Gantry.Lua;
using Gantry.Quality;
using Gantry.Util;

namespace Gantry.Effect;

/// <summary>
/// The component on the root of every effect instance. It owns the effect's play tree, measures
/// its length, turns it on and off (after a fade when <see cref="DelayTurnOff"/> is set), places it
/// (mounted, at a world point, flying to a target or stretched as a link) and gives itself back to
/// the <see cref="EffectFactory"/> when it has played to its end. The looks it changes on request
/// (alpha, layer, sorting, scale, mask, colours) are put back by <see cref="FactoryRelease"/>.
/// </summary>
[StoredType("EffectController")]
[LuaExport]
public sealed partial class EffectController : Behaviour
{
    /// <summary>The members <see cref="SetParam"/> may set by name.</summary>
    public static readonly IReadOnlySet<string> SettableByName = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(uiParticle), nameof(Length), nameof(LoopTimes), nameof(startPos), nameof(endOffset), nameof(endTarget),
        nameof(curveHeight), nameof(curveRadian), nameof(curveHeight2),
    };

    private const int DefaultRenderQueue = 3000;

    [Stored] public float PlayDelay { get; set; }
    [Stored] public bool SkipMirror { get; set; }
    [Stored] public float LifeTime { get; set; }
    [Stored] public float DelayTurnOff { get; set; }
    [Stored] public int RenderQueue { get; set; } = DefaultRenderQueue;
    [Stored] public bool AutoPlayInScene { get; set; }
    [Stored] public bool RandomFlyCurve { get; set; }
    [Stored] public Ease XEase { get; set; } = Ease.InBack;
    [Stored] public Vector2 YRange { get; set; }
    [Stored] public Vector2 ZRange { get; set; }
    [Stored] public string OffEffectPath { get; set; } = "";
    [Stored] public string OffEffectGuid { get; set; } = "";
    [Stored] public string EffectPath { get; set; } = "";
    [Stored] public string MountPos { get; set; } = "";
    [Stored] public Vector3 MountOffest { get; set; }
    [Stored] public Vector3 MountRotate { get; set; }
    [Stored] public int MountType { get; set; } = (int)MOUNTTYPE.Static;

    /// <summary>Alpha over the fade, evaluated at the fraction of <see cref="DelayTurnOff"/> elapsed.</summary>
    [Stored] public AnimationCurve? TurnOffFadeOut { get; set; }

    /// <summary>The UI-particle component on the effect root when the effect shows in a window.</summary>
    public UIParticle? uiParticle { get; set; }

    private float length;

    /// <summary>The effect's current length in seconds, -1 when endless.</summary>
    public float Length { get => length; set => length = value; }

    private float loopTimes = 1;

    /// <summary>Setting it multiplies the current <see cref="Length"/> by the value.</summary>
    public float LoopTimes
    {
        get => loopTimes;
        set
        {
            loopTimes = value;
            length *= value;
        }
    }

    public int Eid { get; set; }
    public int LogicTag { get; set; } = -1;
    public bool TurnOnFlag { get; set; }
    public bool DespawnWhenEnd { get; set; }
    public int QualityLevel { get; set; }
    public int ForceQualityLevel { get; set; } = -1;
    public int PrefabLayer { get; set; } = -1;
    public int PlayMode { get; set; }
    public PlayControl? RootPlayControl { get; private set; }

    /// <summary>Pauses are ignored while set; every fade sets it so the fade cannot be paused.</summary>
    public bool noPause { get; set; }

    public bool isPause { get; private set; }
    public float speedScale { get; private set; } = 1;
    public bool inDelayTurnOff { get; private set; }
    public float timePassedFromStart { get; private set; }

    private readonly List<Action<int>> releaseCallbacks = [];
    private List<EffectLifeTimeComponent> lifeTimeComponents = [];
    private AudioController? audioController;
    private bool initFlag;
    private float timePassedAfterEnd;
    private Action? pendingTurnOff;
    private int effectLayer = -1;
    private int distortionFXLayer = -1;

    /// <summary>The sound companion on the root, once initialised.</summary>
    public AudioController? AudioCompanion => audioController;

    public void TurnOn()
    {
        EnsureInit();
        TurnOnFlag = true;
        timePassedFromStart = 0;
        if (!SkipMirror) RootPlayControl!.MirrorBillBoard(Transform.LossyScale.X < 0);
        RootPlayControl!.Play();
        if (audioController is { } audio)
        {
            audio.turnOnFlag = true;
            audio.PlaySfx();
        }
        if (RandomFlyCurve) StartRandomFly();
    }

    /// <summary>Turns off: after the fade when <see cref="DelayTurnOff"/> is positive, else at once.</summary>
    public void TurnOff()
    {
        TurnOnFlag = false;
        if (DelayTurnOff > 0) StartDelayTurnOff(StopPlay);
        else StopPlay();
    }

    /// <summary>Turns off and releases to the factory, after the fade unless <paramref name="immediately"/>; a second call during the fade changes nothing.</summary>
    public void TurnOffAndDespawn(bool immediately = false)
    {
        if (inDelayTurnOff && !immediately) return;
        TurnOnFlag = false;
        if (DelayTurnOff <= 0 || immediately) TurnOffAndRelease();
        else StartDelayTurnOff(TurnOffAndRelease);
    }

    /// <summary>Resets what callers changed so the next user of the pooled instance starts clean; it does not despawn.</summary>
    public void FactoryRelease()
    {
        StopPlay();
        ResetAlpha();
        RestScale();
        ClearForceQualityLevel();
        if (PrefabLayer >= 0) SetLayer(PrefabLayer);
        hideOriLayer = -1;
        ResetSortingOrder();
        ClearUIEffectMask();
        noPause = false;
        Resume();
        SetSpeedScale(1);
        LogicTag = -1;
        StopRandomFly();
        alphaTween = null;
        inDelayTurnOff = false;
        pendingTurnOff = null;
        audioController?.TurnOffAndRelease();
    }

    public void Pause()
    {
        if (noPause) return;
        isPause = true;
        if (initFlag) RootPlayControl!.Pause();
    }

    public void Resume()
    {
        if (noPause) return;
        isPause = false;
        if (initFlag) RootPlayControl!.Resume();
    }

    public void SetNoPause(bool v) => noPause = v;

    public bool IsOn() => TurnOnFlag;

    public void SetLogicTag(int tag) => LogicTag = tag;

    public void ResetLogicTag() => LogicTag = -1;

    public void SetSpeedScale(float scale)
    {
        speedScale = scale;
        if (initFlag) RootPlayControl!.SetSpeedScale(scale);
    }

    public void ResetSpeedScale() => SetSpeedScale(1);

    /// <summary>Gives the effect a fade of that length unless it has one; without a fade curve, a straight fall from 1 to 0.</summary>
    public void SetSimpleFadeOut(float fadeOutTime)
    {
        if (DelayTurnOff <= 0) DelayTurnOff = fadeOutTime;
        TurnOffFadeOut ??= AnimationCurve.Linear(0, 1, 1, 0);
    }

    /// <summary>Sets one of <see cref="SettableByName"/> by name; other names are ignored with a warning, an unconvertible value is an error.</summary>
    public void SetParam(string? key, object? value) => NamedProperties.Set(this, SettableByName, key, value);

    /// <summary>The same on the sound companion, limited to its own list; nothing without one.</summary>
    public void SetAudioControllerParam(string? key, object? value)
    {
        EnsureInit();
        audioController?.SetParam(key, value);
    }

    public string GetTurnOffEff() => OffEffectPath ?? "";

    public void SetReleaseCallback(Action<int>? callback)
    {
        if (callback is not null) releaseCallbacks.Add(callback);
    }

    public void ClearReleaseCallback() => releaseCallbacks.Clear();

    public void SetForceQualityLevel(int forceLevel)
    {
        ForceQualityLevel = forceLevel;
        QualityLevel = forceLevel;
    }

    public void ClearForceQualityLevel()
    {
        ForceQualityLevel = -1;
        QualityLevel = GameQualitySettings.QualityLevel;
    }

    public void adaptToGameQuality() => QualityLevel = ForceQualityLevel != -1 ? ForceQualityLevel : GameQualitySettings.QualityLevel;

    /// <summary>Accepted for callers; effects here cast no custom shadow.</summary>
    public void SetCustomShadow(bool useShadow) => _ = useShadow;

    protected override void Awake() => uiParticle = SceneObject.GetComponent<UIParticle>();

    protected override void Start()
    {
        if (initFlag) return;
        EnsureInit();
        if (AutoPlayInScene) TurnOn();
        else StopPlay();
    }

    protected override void Update()
    {
        if (isPause) return;
        var step = Time.DeltaTime * speedScale;
        timePassedFromStart += step;
        if (TurnOnFlag && !inDelayTurnOff) UpdatePlacement();
        if (inDelayTurnOff)
        {
            timePassedAfterEnd += step;
            if (timePassedAfterEnd < DelayTurnOff)
            {
                if (TurnOffFadeOut is { } curve) SetAlpha(curve.Evaluate(timePassedAfterEnd / DelayTurnOff));
                return;
            }
            EndDelayTurnOff();
            return;
        }
        if (Length > 0 && TurnOnFlag) UpdateLife();
    }

    protected override void OnDestroy()
    {
        if (inDelayTurnOff) EndDelayTurnOff();
    }

    /// <summary>Collects the tree once: the play control, life-time components, the sound companion, the length.</summary>
    private void EnsureInit()
    {
        if (initFlag) return;
        initFlag = true;
        uiParticle ??= SceneObject.GetComponent<UIParticle>();
        effectLayer = Layers.NameToLayer("Effect");
        distortionFXLayer = Layers.NameToLayer("DistortionFX");
        DespawnWhenEnd = true;
        PrefabLayer = SceneObject.Layer;
        lifeTimeComponents = [.. SceneObject.GetComponentsInChildren<EffectLifeTimeComponent>(includeInactive: true)];
        RootPlayControl = SceneObject.GetOrAddComponent<PlayControl>();
        RootPlayControl.PlayDelay = PlayDelay;
        RootPlayControl.Init();
        audioController = SceneObject.GetComponent<AudioController>();
        length = LifeTime != 0 ? LifeTime : RootPlayControl.ParticleSystemLength();
        loopTimes = 1;
        foreach (var component in lifeTimeComponents) component.Set(0, Math.Max(length, 0));
        SetRenderQueue();
        MoveDistortionRenderer();
        TurnOnFlag = false;
        if (speedScale != 1) RootPlayControl.SetSpeedScale(speedScale);
        if (isPause) RootPlayControl.Pause();
    }

    private void UpdateLife()
    {
        foreach (var component in lifeTimeComponents)
        {
            if (IsAlive(component)) component.Set(timePassedFromStart, Length);
        }
        if (timePassedFromStart < Length) return;
        TurnOnFlag = false;
        Action end = DespawnWhenEnd ? TurnOffAndRelease : StopPlay;
        if (DelayTurnOff > 0) StartDelayTurnOff(end);
        else end();
    }

    private void StartDelayTurnOff(Action action)
    {
        pendingTurnOff = action;
        timePassedAfterEnd = 0;
        LogicTag = -1;
        inDelayTurnOff = true;
        if (isPause)
        {
            isPause = false;
            if (initFlag) RootPlayControl!.Resume();
        }
        noPause = true;
    }

    private void EndDelayTurnOff()
    {
        inDelayTurnOff = false;
        var action = pendingTurnOff;
        pendingTurnOff = null;
        action?.Invoke();
    }

    private void StopPlay()
    {
        if (initFlag) RootPlayControl!.Stop();
    }

    /// <summary>Stops the sound, hands the instance back to the factory by id and runs the release callbacks once.</summary>
    private void TurnOffAndRelease()
    {
        inDelayTurnOff = false;
        audioController?.TurnOffAndRelease();
        EffectFactory.ReleaseEffect(Eid);
        var callbacks = releaseCallbacks.ToArray();
        releaseCallbacks.Clear();
        foreach (var callback in callbacks) callback(Eid);
    }
}
