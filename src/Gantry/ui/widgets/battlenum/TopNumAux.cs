using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
namespace Gantry.UI.Widgets.BattleNum;

/// <summary>
/// The head-top numbers of an entity: the live damage and skill numbers it took from the window
/// manager's pools, per template, and at most one running skill total per attacker and template.
/// A new skill number takes the next slot of the entity's stack over all templates; numbers come
/// back here when they end and go back to their pool.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class TopNumAux : Behaviour
{
    /// <summary>The attacker id for which no skill number is shown.</summary>
    public const int NoAttacker = -100;

    private readonly Dictionary<string, List<SceneObject>> _curNums = [];
    private readonly Dictionary<string, Dictionary<int, UIBattleNumSkill>> cacheSkillNums = [];
    private readonly Action<SceneObject> takeDamageNumber;
    private readonly Action<SceneObject> takeSkillNumber;
    private (string Path, int Value, bool IsLeft, float Rotation) pendingDamage;
    private (string Path, int Value, int Attacker, string? Key) pendingSkill;

    public TopNumAux()
    {
        takeDamageNumber = ShowTakenDamageNumber;
        takeSkillNumber = ShowTakenSkillNumber;
    }

    /// <summary>The live number objects of a template.</summary>
    public IReadOnlyList<SceneObject> LiveNumbers(string templatePath) => _curNums.TryGetValue(templatePath, out var live) ? live : [];

    /// <summary>The running skill total of an attacker in a template, or null.</summary>
    public UIBattleNumSkill? SkillNumber(string templatePath, int attackerId) =>
        cacheSkillNums.TryGetValue(templatePath, out var byAttacker) ? byAttacker.GetValueOrDefault(attackerId) : null;

    /// <summary>Shows a damage number of the template over the entity.</summary>
    [LuaMember]
    public void ShowNum(string templatePath, int value, bool isLeft, float rotation, string? replaceKey)
    {
        if (!IsAlive(this) || BattleNumberPools.Current is not { } pools) return;
        pendingDamage = (templatePath, value, isLeft, rotation);
        pools.GetBattleNumber(templatePath, takeDamageNumber, null);
    }

    /// <summary>Adds to the attacker's running skill total of the template, or opens one in the next slot.</summary>
    [LuaMember]
    public void ShowNumSkill(string templatePath, int value, int attackerId, string? replaceKey)
    {
        if (attackerId == NoAttacker || !IsAlive(this) || BattleNumberPools.Current is not { } pools) return;
        if (!cacheSkillNums.TryGetValue(templatePath, out var byAttacker)) cacheSkillNums[templatePath] = byAttacker = [];
        if (byAttacker.TryGetValue(attackerId, out var running) && IsAlive(running))
        {
            running.ReStartSkillNum(value, replaceKey);
            return;
        }
        pendingSkill = (templatePath, value, attackerId, replaceKey);
        pools.GetBattleNumber(templatePath, takeSkillNumber, null);
    }

    /// <summary>Kept for the scripts that call it: state numbers are not shown.</summary>
    [LuaMember]
    public void ShowState(int numType, int value, bool isLeft)
    {
    }

    /// <summary>Ends the live numbers of every template not among the "|"-separated <paramref name="maskPaths"/> (nil or empty: of every template).</summary>
    [LuaMember]
    public void DelNum(string? maskPaths)
    {
        var kept = string.IsNullOrEmpty(maskPaths) ? [] : maskPaths.Split('|');
        foreach (var (path, live) in _curNums.ToList())
        {
            if (!kept.Contains(path)) ClearLive(path, live);
        }
    }

    /// <summary>Plays the end of the attacker's skill numbers in every template, or of every skill number with <paramref name="isAll"/>.</summary>
    [LuaMember]
    public void OnCloseNum(int attackerId, bool isAll)
    {
        foreach (var number in RegisteredSkillNumbers(isAll ? null : attackerId)) number.OnNumClose();
    }

    /// <summary>Passes a pause (false) or resume (true) of the player's operation to every skill number.</summary>
    [LuaMember]
    public void OnPlayerOperate(bool isResume)
    {
        foreach (var number in RegisteredSkillNumbers(null)) number.OnPlayerOperate(isResume);
    }

    /// <summary>Passes the actor's death to every skill number.</summary>
    [LuaMember]
    public void OnActorDead()
    {
        foreach (var number in RegisteredSkillNumbers(null)) number.OnActorDead();
    }

    /// <summary>A damage number has ended: it leaves the live numbers and goes back to its pool.</summary>
    public void NumPlayEnd(UIBattleNum? number, string templatePath)
    {
        if (number is not null) GiveBack(number, templatePath);
    }

    /// <summary>
    /// A skill number has ended: the numbers above its slot move down, of every template, since the
    /// slots are counted over all templates; then it goes back to its pool.
    /// </summary>
    public void NumPlayEnd(UIBattleNumSkill? number, int attackerId, string templatePath)
    {
        if (number is null) return;
        if (cacheSkillNums.TryGetValue(templatePath, out var byAttacker))
        {
            if (byAttacker.TryGetValue(attackerId, out var ended) && IsAlive(ended) && ended.showSkillIdx >= 0)
            {
                foreach (var other in cacheSkillNums.Values.SelectMany(numbers => numbers.Values))
                {
                    if (other != ended && IsAlive(other)) other.OnOneSkillNumClear(ended.showSkillIdx);
                }
            }
            byAttacker.Remove(attackerId);
        }
        GiveBack(number, templatePath);
    }

    // The entity is released: its numbers would otherwise stand over an empty spot until their clips end.
    protected override void OnDestroy()
    {
        foreach (var (path, live) in _curNums.ToList()) ClearLive(path, live);
        _curNums.Clear();
        cacheSkillNums.Clear();
    }

    // Over a copy: each clear ends the number, which takes it out of the list.
    private void ClearLive(string path, List<SceneObject> live)
    {
        foreach (var taken in live.ToList())
        {
            if (!IsAlive(taken))
            {
                live.Remove(taken);
                continue;
            }
            var plain = taken.GetComponentInChildren<UIBattleNum>(includeInactive: true);
            var skill = taken.GetComponentInChildren<UIBattleNumSkill>(includeInactive: true);
            plain?.Clear();
            skill?.Clear();
            if (plain is null && skill is null) GiveBack(taken.Transform, path);
        }
    }

    // Collected first: closing a number can end it, which changes the registry.
    private List<UIBattleNumSkill> RegisteredSkillNumbers(int? attackerId) =>
        [.. cacheSkillNums.Values.SelectMany(byAttacker => attackerId is { } one
                ? byAttacker.Where(entry => entry.Key == one).Select(entry => entry.Value)
                : byAttacker.Values)
            .Where(IsAlive)];

    private void ShowTakenDamageNumber(SceneObject taken)
    {
        var (path, value, isLeft, rotation) = pendingDamage;
        if (TakeLive(path, taken)?.GetComponentInChildren<UIBattleNum>() is not { } number)
        {
            ReportWrongTemplate(path, taken, nameof(UIBattleNum));
            return;
        }
        number.InitNum(this, path, value, isLeft, rotation);
        number.PlayAni();
    }

    private void ShowTakenSkillNumber(SceneObject taken)
    {
        var (path, value, attacker, key) = pendingSkill;
        var slot = SkillNumberCount();
        if (TakeLive(path, taken)?.GetComponentInChildren<UIBattleNumSkill>() is not { } number)
        {
            ReportWrongTemplate(path, taken, nameof(UIBattleNumSkill));
            return;
        }
        cacheSkillNums[path][attacker] = number;
        number.InitNum(this, value, path, slot, attacker, key);
        number.PlayAni();
    }

    private SceneObject? TakeLive(string path, SceneObject taken)
    {
        if (!_curNums.TryGetValue(path, out var live)) _curNums[path] = live = [];
        if (!live.Contains(taken)) live.Add(taken);
        taken.SetActive(true);
        return taken;
    }

    private int SkillNumberCount()
    {
        var count = 0;
        foreach (var byAttacker in cacheSkillNums.Values) count += byAttacker.Count;
        return count;
    }

    // The pooled object is the template's root; the number component may sit below it.
    private void GiveBack(Component number, string templatePath)
    {
        var taken = number.SceneObject;
        if (_curNums.TryGetValue(templatePath, out var live))
        {
            for (var i = 0; i < live.Count; i++)
            {
                if (!number.Transform.IsChildOf(live[i].Transform)) continue;
                taken = live[i];
                live.RemoveAt(i);
                break;
            }
        }
        BattleNumberPools.Current?.GiveBattleNumber(templatePath, taken);
    }

    private void ReportWrongTemplate(string path, SceneObject taken, string component)
    {
        EngineLog.Error($"Battle number template {path} has no {component}; it goes back to its pool");
        GiveBack(taken.Transform, path);
    }
}
