using System.Collections;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Effects;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Particles;
using Gantry.Effect.Materials;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>
/// Plays, stops, pauses and speeds up an effect tree as one unit and measures how long it lasts.
/// <see cref="Init"/> collects the node's content once: the particle systems, renderers, trails,
/// mates and UV scrolls (inactive objects included) and the animators on active objects of every direct child that
/// is neither "Level_1" nor a nested node, then the node object's own. A direct child with a play
/// control of its own is a nested node with its own <see cref="PlayDelay"/>; the child "Level_1"
/// always gets a node of its own. Nested nodes keep their content to themselves.
/// </summary>
[StoredType("PlayControl")]
[LuaExport]
public sealed class PlayControl : Behaviour
{
    public const string HIDE_LAYER = "Level_1";

    public const float delayTick = 0.1f;

    private Routine? delayRoutine;

    /// <summary>Seconds from the play request to the start of the node's content.</summary>
    [Stored]
    public float PlayDelay { get; set; }

    /// <summary>Kept with the template; nothing here acts on it.</summary>
    [Stored]
    public float TurnOffDelay { get; set; }

    public List<PlayControl> ChildDelayControlList { get; } = [];

    public List<ParticleSystem> ChildParticleList { get; } = [];

    public List<Animator> ChildAnimatorList { get; } = [];

    public List<Renderer> ChildRendererList { get; } = [];

    public List<TrailRenderer> ChildTrailList { get; } = [];

    public List<BaseEffectMate> ChildMateList { get; } = [];

    public List<UVScroll> ChildUVScrollList { get; } = [];

    public Dictionary<int, PlayControl> LevelDict { get; } = [];

    public bool isPause { get; private set; }

    public float speedScale { get; private set; } = 1f;

    public bool mirrored { get; private set; }

    /// <summary>The UI-particle component of the effect (through its controller), which a restart or stop switches off.</summary>
    private UIParticle? UIParticle => SceneObject.GetComponent<EffectController>()?.uiParticle;

    public void Init()
    {
        ChildDelayControlList.Clear();
        ChildParticleList.Clear();
        ChildAnimatorList.Clear();
        ChildRendererList.Clear();
        ChildTrailList.Clear();
        ChildMateList.Clear();
        ChildUVScrollList.Clear();
        foreach (var child in Transform.Children)
        {
            if (child.Name == HIDE_LAYER)
            {
                var level = child.SceneObject.GetOrAddComponent<PlayControl>();
                level.Init();
                LevelDict[1] = level;
            }
            else if (child.SceneObject.GetComponent<PlayControl>() is { } nested)
            {
                ChildDelayControlList.Add(nested);
                nested.Init();
            }
            else
            {
                CollectBelow(child.SceneObject);
            }
        }
        CollectOwn();
    }

    public void Play()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StopDelay();
        if (PlayDelay > 0.001f) delayRoutine = StartRoutine(WaitDelayThenPlay());
        else PlayContent();
    }

    /// <summary>Stops the tree: nothing of it shows, trails are cleared. <paramref name="onlyUndelay"/> is kept for callers; the stop is the same.</summary>
    public void Stop(bool onlyUndelay = false)
    {
        StopDelay();
        if (UIParticle is { } ui) ui.Enabled = false;
        foreach (var node in Nodes()) node.Stop(onlyUndelay);
        foreach (var system in Alive(ChildParticleList))
        {
            system.Pause(withChildren: false);
            system.Stop(withChildren: false);
            if (system.SceneObject.GetComponent<ParticleSystemRenderer>() is { } drawn) drawn.Enabled = false;
        }
        foreach (var animator in Alive(ChildAnimatorList))
        {
            if (animator.SceneObject.GetComponent<Renderer>() is { } drawn) drawn.Enabled = false;
            animator.Enabled = false;
        }
        foreach (var renderer in Alive(ChildRendererList)) renderer.Enabled = false;
        foreach (var trail in Alive(ChildTrailList)) trail.Clear();
        foreach (var mate in Alive(ChildMateList)) mate.Stop();
        foreach (var scroll in Alive(ChildUVScrollList)) scroll.TurnOff();
    }

    public void Pause()
    {
        isPause = true;
        UIParticle?.Pause();
        foreach (var node in Nodes()) node.Pause();
        ApplySpeed(0);
        foreach (var scroll in Alive(ChildUVScrollList)) scroll.Pause();
    }

    public void Resume()
    {
        isPause = false;
        UIParticle?.Resume();
        foreach (var node in Nodes()) node.Resume();
        ApplySpeed(speedScale);
        foreach (var scroll in Alive(ChildUVScrollList))
        {
            scroll.SetSpeedScale(speedScale);
            scroll.Resume();
        }
    }

    /// <summary>Sets the speed of the whole tree; a paused node takes it on resume.</summary>
    public void SetSpeedScale(float scale)
    {
        speedScale = scale;
        foreach (var node in Nodes()) node.SetSpeedScale(scale);
        if (isPause) return;
        ApplySpeed(scale);
        foreach (var scroll in Alive(ChildUVScrollList)) scroll.SetSpeedScale(scale);
    }

    /// <summary>Turns stretched particles round when the mirroring changes, so they point the right way on a mirrored effect.</summary>
    public void MirrorBillBoard(bool needMirror)
    {
        foreach (var node in ActiveNested()) node.MirrorBillBoard(needMirror);
        if (needMirror != mirrored)
        {
            foreach (var system in Alive(ChildParticleList))
            {
                if (system.SceneObject.GetComponent<ParticleSystemRenderer>() is { RenderMode: ParticleRenderMode.Stretch } drawn) drawn.LengthScale = -drawn.LengthScale;
            }
        }
        mirrored = needMirror;
    }

    /// <summary>How long the tree lasts, in seconds, or -1 when something in it loops or a nested part is endless.</summary>
    public float ParticleSystemLength()
    {
        var parts = new[] { NestedLength(), ParticlesLength(), AnimatorsLength() };
        if (parts.Contains(-1)) return -1;
        return parts.Max() + Math.Max(0, PlayDelay);
    }

    protected override void OnDisable() => StopDelay();

    private float NestedLength()
    {
        var longest = 0f;
        foreach (var node in ChildDelayControlList.Where(IsAlive))
        {
            var length = node.ParticleSystemLength();
            if (length <= 0) return -1;
            longest = Math.Max(longest, length);
        }
        return longest;
    }

    private float ParticlesLength()
    {
        var longest = 0f;
        foreach (var system in Alive(ChildParticleList))
        {
            if (system.Looping) return -1;
            longest = Math.Max(longest, system.StartDelay + system.StartLifetime + system.Duration);
        }
        return longest;
    }

    private float AnimatorsLength()
    {
        var longest = 0f;
        foreach (var animator in Alive(ChildAnimatorList))
        {
            if (FirstClip(animator) is not { } clip) continue;
            if (clip.IsLooping) return -1;
            longest = Math.Max(longest, clip.Length);
        }
        return longest;
    }

    /// <summary>The first clip of the animator's controller, or of its own states when it has none.</summary>
    private static AnimationClip? FirstClip(Animator animator) => animator.RuntimeAnimatorController is { } controller
        ? controller.AnimationClips.FirstOrDefault()
        : animator.States.Select(state => state.Clip).FirstOrDefault(clip => clip is not null);

    private IEnumerator WaitDelayThenPlay()
    {
        var waited = 0f;
        // Ticks of game time that do not count while paused; the speed scale does not shorten the wait.
        while (waited < PlayDelay - 1e-4f)
        {
            yield return new WaitSeconds(delayTick);
            if (!isPause) waited += delayTick;
        }
        delayRoutine = null;
        PlayContent();
    }

    private void PlayContent()
    {
        var ui = UIParticle;
        if (ui is { Enabled: true }) ui.Enabled = false;
        foreach (var node in Nodes()) node.Play();
        foreach (var system in Alive(ChildParticleList))
        {
            if (system.SceneObject.GetComponent<ParticleSystemRenderer>() is { } drawn) drawn.Enabled = true;
            system.Play(withChildren: false);
        }
        foreach (var animator in Alive(ChildAnimatorList))
        {
            if (animator.SceneObject.GetComponent<Renderer>() is { } drawn) drawn.Enabled = true;
            animator.Rebind();
            animator.Enabled = true;
        }
        foreach (var renderer in Alive(ChildRendererList)) renderer.Enabled = true;
        foreach (var mate in Alive(ChildMateList)) mate.Play();
        foreach (var scroll in Alive(ChildUVScrollList)) scroll.TurnOn();
        if (ui is not null) ui.Enabled = true;
    }

    private void ApplySpeed(float speed)
    {
        foreach (var system in Alive(ChildParticleList)) system.SimulationSpeed = speed;
        foreach (var animator in Alive(ChildAnimatorList)) animator.Speed = speed;
    }

    private void StopDelay()
    {
        delayRoutine?.Stop();
        delayRoutine = null;
    }

    /// <summary>The "Level_1" node, then the nested nodes whose objects are active.</summary>
    private IEnumerable<PlayControl> Nodes() => LevelDict.Values.Where(IsAlive).Concat(ActiveNested());

    private IEnumerable<PlayControl> ActiveNested() => ChildDelayControlList.Where(node => IsAlive(node) && node.SceneObject.ActiveInHierarchy);

    private static IEnumerable<T> Alive<T>(List<T> content) where T : Component => content.Where(IsAlive);

    private void CollectBelow(SceneObject child)
    {
        ChildParticleList.AddRange(child.GetComponentsInChildren<ParticleSystem>(includeInactive: true));
        ChildRendererList.AddRange(child.GetComponentsInChildren<Renderer>(includeInactive: true));
        ChildTrailList.AddRange(child.GetComponentsInChildren<TrailRenderer>(includeInactive: true));
        ChildMateList.AddRange(child.GetComponentsInChildren<BaseEffectMate>(includeInactive: true));
        ChildUVScrollList.AddRange(child.GetComponentsInChildren<UVScroll>(includeInactive: true));
        ChildAnimatorList.AddRange(child.GetComponentsInChildren<Animator>());
    }

    private void CollectOwn()
    {
        if (SceneObject.GetComponent<ParticleSystem>() is { } system) ChildParticleList.Add(system);
        if (SceneObject.GetComponent<Animator>() is { } animator) ChildAnimatorList.Add(animator);
        if (SceneObject.GetComponent<Renderer>() is { } renderer)
        {
            ChildRendererList.Add(renderer);
            if (SceneObject.GetComponent<TrailRenderer>() is { } trail) ChildTrailList.Add(trail);
            if (SceneObject.GetComponent<BaseEffectMate>() is { } mate) ChildMateList.Add(mate);
        }
        if (SceneObject.GetComponent<UVScroll>() is { } scroll) ChildUVScrollList.Add(scroll);
    }
}
