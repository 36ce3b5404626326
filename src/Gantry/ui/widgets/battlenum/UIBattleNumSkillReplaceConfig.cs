using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.UI.Widgets.Anim;

namespace Gantry.UI.Widgets.BattleNum;

/// <summary>An alternative look of the skill number beside it, chosen by <see cref="key"/>: its own digit panel, icon player, clips and holds.</summary>
[StoredType("UIBattleNumSkillReplaceConfig")]
public sealed class UIBattleNumSkillReplaceConfig : Behaviour
{
    [Stored] public string? key;
    [Stored] public SceneObject? numberPanel;
    [Stored] public float timeWaitSkillNum;
    [Stored] public string? aniStartSkill;
    [Stored] public string? aniChangeSkill;
    [Stored] public string? aniEndSkill;
    [Stored] public UIAni2? aniImageSkill;
    [Stored] public float timeWaitSkillImg;
    [Stored] public string? aniStartSkillIcon;
    [Stored] public string? aniChangeSkillIcon;
    [Stored] public string? aniEndSkillIcon;
}
