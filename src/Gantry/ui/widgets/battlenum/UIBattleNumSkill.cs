using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.TextMesh;
using Gantry.Entity;
using Gantry.Lua;
using Gantry.UI.Widgets.Anim;
using Gantry.Util.Tools;

namespace Gantry.UI.Widgets.BattleNum;

/// <summary>
/// The running skill total of one attacker over an entity's head, one digit per text of its panel
/// and an optional icon beside it. It stands in a slot of the entity's stack (slot 0 lowest) and
/// moves down when a lower one ends; a new hit adds to the total and replays the change clips. Its
/// number and icon chains run side by side; it goes back to its pool when both have ended.
/// </summary>
[StoredType("UIBattleNumSkill")]
[LuaExport(MarkedOnly = true)]
public sealed partial class UIBattleNumSkill : Behaviour
{
    [Stored] public float posSizeSkill;
    [Stored] public Vector2 posSkill;
    [Stored] public Vector2 randomCenterOffset;
    [Stored] public SceneObject? numberPanel;
    [Stored] public float timeWaitSkillNum;
    [Stored] public float timeWaitSkillImg;
    [Stored] public string? aniStartSkill;
    [Stored] public string? aniChangeSkill;
    [Stored] public string? aniEndSkill;
    [Stored] public UIAni2? aniImageSkill;
    [Stored] public string? aniStartSkillIcon;
    [Stored] public string? aniChangeSkillIcon;
    [Stored] public string? aniEndSkillIcon;
    [Stored] public List<float> skillNumHight = [0, 0.5f, 1];
    [Stored] public float skillNumHightExtra = 0.5f;

    private readonly List<TextMeshText> digitTexts = [];
    private readonly List<UIBattleNumSkillReplaceConfig> replaceConfigs = [];

    public string? numPath { get; private set; }

    public SceneObject? entity { get; private set; }

    public float randomSize { get; private set; }

    public Vector2 randomCenter { get; private set; }

    public UIAni2? ani { get; private set; }

    public int attackerId { get; private set; }

    /// <summary>The slot in the entity's stack, 0 lowest.</summary>
    [LuaMember]
    public int showSkillIdx { get; private set; }

    public TopNumAux? mController { get; private set; }

    public int curValue { get; private set; }

    public bool playerResume { get; private set; } = true;

    /// <summary>Applies the key's look, shows the value and places the number in its slot, following the entity's head.</summary>
    [LuaMember]
    public void InitNum(TopNumAux? owner, int value, string path, int slot, int attacker, string? replaceKey)
    {
        ani = GetComponent<UIAni2>();
        StopChains();
        mController = owner;
        numPath = path;
        attackerId = attacker;
        // Slots count up from the lowest, 0.
        showSkillIdx = Math.Max(slot, 0);
        ApplyReplaceConfig(replaceKey);
        curValue = value;
        SetSkillText(curValue);
        randomCenter = posSkill;
        randomSize = posSizeSkill;
        entity = EngineObject.IsAlive(owner) ? owner!.SceneObject : null;
        PlaceInSlot(initial: true);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Moves this number down one slot when the ended one was below it.</summary>
    [LuaMember]
    public void OnOneSkillNumClear(int endedSlot)
    {
        if (showSkillIdx <= endedSlot || showSkillIdx == 0) return;
        showSkillIdx--;
        if (EngineObject.IsAlive(entity)) PlaceInSlot(initial: false);
    }

    /// <summary>Nothing happens to a skill number when its actor dies.</summary>
    [LuaMember]
    public void OnActorDead()
    {
    }

    /// <summary>The height of a slot: the list's entry, or beyond the list its last entry plus the extra per slot.</summary>
    public float GetExtraHight(int slot)
    {
        if (skillNumHight.Count == 0) return skillNumHightExtra * slot;
        if (slot < skillNumHight.Count) return skillNumHight[slot];
        return skillNumHight[^1] + skillNumHightExtra * (slot - skillNumHight.Count + 1);
    }

    /// <summary>Chooses the replace config of <paramref name="key"/> (the first one when none has it) and takes its look; without configs nothing changes.</summary>
    public void ApplyReplaceConfig(string? key)
    {
        replaceConfigs.Clear();
        SceneObject.GetComponents(replaceConfigs);
        if (replaceConfigs.Count == 0) return;
        var chosen = replaceConfigs.Find(config => config.key == key) ?? replaceConfigs[0];
        foreach (var config in replaceConfigs) ShowLook(config, false);
        TakeLook(chosen);
        ShowLook(chosen, true);
    }

    /// <summary>Shows the total one character per digit text; the texts beyond its length are hidden.</summary>
    public void SetSkillText(int total)
    {
        var text = IntegerToString.GetStringValue(total);
        digitTexts.Clear();
        numberPanel?.GetComponentsInChildren(includeInactive: true, digitTexts);
        for (var i = 0; i < digitTexts.Count; i++)
        {
            var shown = i < text.Length;
            digitTexts[i].SceneObject.SetActive(shown);
            if (shown) digitTexts[i].Text = Character(text[i]);
        }
    }

    private static string Character(char c) => c < CharacterTexts.Length ? CharacterTexts[c] : c.ToString();

    private static readonly string[] CharacterTexts = Enumerable.Range(0, 128).Select(code => ((char)code).ToString()).ToArray();

    private void PlaceInSlot(bool initial)
    {
        var head = BattleNumPlacement.HeadOf(EngineObject.IsAlive(mController) ? mController! : this);
        var offset = BattleNumPlacement.RandomOffset(randomCenterOffset, randomCenter, randomSize) + new Vector2(0, GetExtraHight(showSkillIdx));
        if (initial) BattleNumPlacement.Place(Transform, head.Position, offset);
        BattleNumPlacement.Follow(SceneObject, true, head.Position, offset, head);
    }

    private void TakeLook(UIBattleNumSkillReplaceConfig config)
    {
        numberPanel = config.numberPanel;
        timeWaitSkillNum = config.timeWaitSkillNum;
        aniStartSkill = config.aniStartSkill;
        aniChangeSkill = config.aniChangeSkill;
        aniEndSkill = config.aniEndSkill;
        aniImageSkill = config.aniImageSkill;
        timeWaitSkillImg = config.timeWaitSkillImg;
        aniStartSkillIcon = config.aniStartSkillIcon;
        aniChangeSkillIcon = config.aniChangeSkillIcon;
        aniEndSkillIcon = config.aniEndSkillIcon;
    }

    private static void ShowLook(UIBattleNumSkillReplaceConfig config, bool shown)
    {
        config.numberPanel?.SetActive(shown);
        config.aniImageSkill?.SceneObject.SetActive(shown);
    }
}
