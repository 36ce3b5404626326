/*
 * Passes the battle-number calls on to one pool object, created on first use, so callers reach the
 * pools through the manager without holding them.
 */
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.BattleNum;

namespace Gantry.UI;

// The number pools are the manager's; these calls keep the names scripts and callers use.
public sealed partial class UIFactory
{
    /// <summary>
    /// Any of the calls below, even reading a count, creates the pools. The root goes in as a
    /// function, so UIRootNum is read when the pools ask for it and not when they are made.
    /// </summary>
    private BattleNumberPools BattleNumbers => battleNumbers ??= new BattleNumberPools(() => UIRootNum);

    public int BattleNumberInstanceCount => BattleNumbers.BattleNumberInstanceCount;

    public int ParkedBattleNumberCount(string prefabPath) => BattleNumbers.ParkedBattleNumberCount(prefabPath);

    public void GetBattleNumber(string prefabPath, Action<SceneObject> callback, SceneObject? parent) => BattleNumbers.GetBattleNumber(prefabPath, callback, parent);

    public void GiveBattleNumber(string prefabPath, SceneObject? num) => BattleNumbers.GiveBattleNumber(prefabPath, num);

    public void DestroyBattleNumber(string prefabPath, SceneObject? num) => BattleNumbers.DestroyBattleNumber(prefabPath, num);

    public void ClearBattleStackByType(string? prefabPath) => BattleNumbers.ClearBattleStackByType(prefabPath);

    public void ClearAllBattleNumber() => BattleNumbers.ClearAllBattleNumber();

    public void ClearAllBattleNumberInstance() => BattleNumbers.ClearAllBattleNumberInstance();
}
