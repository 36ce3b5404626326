namespace Gantry.UI;

public sealed partial class UIFactory
{
    // The per-template pools of damage and skill numbers fill only once the battle numbers hand
    // numbers out and back; until then there is nothing parked to forget, release or destroy.

    /// <summary>Forgets the parked numbers of one template.</summary>
    public void ClearBattleStackByType(string prefabPath)
    {
    }

    /// <summary>Releases the number templates and forgets every number.</summary>
    public void ClearAllBattleNumber()
    {
    }

    /// <summary>Destroys every number made through the pools.</summary>
    public void ClearAllBattleNumberInstance()
    {
    }
}
