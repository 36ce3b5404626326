namespace Gantry.UI.Widgets.BattleNum;

/// <summary>Whether a damage number takes the side and tilt its owner gives.</summary>
public enum BATTLE_NUM_TYPE_COMMON
{
    NO = 0,
    YES = 1,
}
