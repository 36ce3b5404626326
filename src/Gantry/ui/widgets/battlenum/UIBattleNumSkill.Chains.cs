using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Lua;

namespace Gantry.UI.Widgets.BattleNum;

// The number's and the icon's clip chains: start, change, resume and close, and the release once both have ended.
public sealed partial class UIBattleNumSkill
{
    private readonly ClipChain waitC;
    private readonly ClipChain waitSkillIconEnd;
    private bool startingChains;

    public UIBattleNumSkill()
    {
        waitC = new ClipChain(OnChainEnded);
        waitSkillIconEnd = new ClipChain(OnChainEnded);
    }

    /// <summary>Whether either chain is running.</summary>
    public bool IsPlaying => waitC.IsRunning || waitSkillIconEnd.IsRunning;

    /// <summary>Start clips, holds and end clips of the number and its icon; without a start clip the number stands until closed or cleared.</summary>
    [LuaMember]
    public void PlayAni()
    {
        StopChains();
        if (string.IsNullOrEmpty(aniStartSkill)) return;
        BeginChains();
        StartIconChain((aniStartSkillIcon, 0), (null, timeWaitSkillImg), (aniEndSkillIcon, 0));
        waitC.Start(ani, (aniStartSkill, 0), (null, timeWaitSkillNum), (aniEndSkill, 0));
        EndChains();
    }

    /// <summary>Adds the value to the total, takes the key's look and replays the change clips.</summary>
    [LuaMember]
    public void ReStartSkillNum(int value, string? replaceKey)
    {
        curValue += value;
        ApplyReplaceConfig(replaceKey);
        SetSkillText(curValue);
        StopChains();
        BeginChains();
        StartIconChain((aniChangeSkillIcon, 0), (null, timeWaitSkillImg), (aniEndSkillIcon, 0));
        waitC.Start(ani, (aniChangeSkill, 0), (null, timeWaitSkillNum), (aniEndSkill, 0));
        EndChains();
    }

    /// <summary>Paused (false): both chains stop and the number stays as it is; resumed (true): the holds and end clips play.</summary>
    [LuaMember]
    public void OnPlayerOperate(bool isResume)
    {
        playerResume = isResume;
        if (!isResume)
        {
            StopChains();
            return;
        }
        BeginChains();
        StartIconChain((null, timeWaitSkillImg), (aniEndSkillIcon, 0));
        waitC.Start(ani, (null, timeWaitSkillNum), (aniEndSkill, 0));
        EndChains();
    }

    /// <summary>Plays the end clips at once, then the number is released.</summary>
    [LuaMember]
    public void OnNumClose()
    {
        StopChains();
        BeginChains();
        StartIconChain((aniEndSkillIcon, 0));
        waitC.Start(ani, (aniEndSkill, 0));
        EndChains();
    }

    /// <summary>Stops both chains and gives the number back.</summary>
    [LuaMember]
    public void Clear()
    {
        StopChains();
        entity = null;
        playerResume = true;
        var path = numPath ?? "";
        if (EngineObject.IsAlive(mController)) mController!.NumPlayEnd(this, attackerId, path);
        else BattleNumberPools.Current?.GiveBattleNumber(path, SceneObject);
    }

    protected override void Update()
    {
        waitSkillIconEnd.Tick(Time.DeltaTime);
        waitC.Tick(Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        if (IsPlaying) Clear();
    }

    private void StopChains()
    {
        waitC.Stop();
        waitSkillIconEnd.Stop();
    }

    private void StartIconChain((string? Clip, float Seconds) first, (string? Clip, float Seconds) second = default, (string? Clip, float Seconds) third = default)
    {
        if (EngineObject.IsAlive(aniImageSkill)) waitSkillIconEnd.Start(aniImageSkill, first, second, third);
    }

    // A chain with nothing to play ends inside its start; the release waits until both have started.
    private void BeginChains() => startingChains = true;

    private void EndChains()
    {
        startingChains = false;
        if (!IsPlaying) Clear();
    }

    private void OnChainEnded()
    {
        if (!startingChains && !IsPlaying) Clear();
    }
}
