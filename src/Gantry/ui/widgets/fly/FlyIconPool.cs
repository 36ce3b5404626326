using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Fly;

/// <summary>
/// Flies rewards, currencies or hits across the UI in bursts: the scripts queue item tables, the
/// pool starts one cell per item, each no sooner than the previous cell's <see cref="BaseFlyCell.SpawnDelay"/>
/// after it, from at most <see cref="MaxPoolSize"/> cells made from <see cref="CellSample"/>, and
/// calls the end callback once the last cell has landed with nothing queued (the burst's cells are
/// then destroyed).
/// </summary>
[StoredType("FlyIconPool")]
[LuaExport]
public sealed class FlyIconPool : Behaviour
{
    public const int MaxPoolSize = 50;

    private readonly Queue<FlyItem> flyDataList = new();
    private readonly Dictionary<BaseFlyCell, bool> cellPool = [];
    private bool poolHasCell;
    private int flyType = (int)FLY_ITEM_TYPE.Effect;
    private LuaFunction? allFlyEndCallback;
    private bool callingEnd;

    [LuaHide]
    public FlyIconPool()
    {
    }

    /// <summary>The next queued item may start; false until the pool starts and while a cell waits out its spawn delay.</summary>
    public bool ReadyForNext { get; set; }

    /// <summary>The parent of new cells.</summary>
    [Stored]
    public Transform? ContentRoot { get; set; }

    /// <summary>The (inactive) cell template.</summary>
    [Stored]
    public SceneObject? CellSample { get; set; }

    /// <summary>Cells spawned for each <see cref="ShowFlyItem"/>.</summary>
    public int SpawnCellNum { get; set; } = 1;

    /// <summary>The number of cells made so far in this burst.</summary>
    [LuaHide]
    public int CellCount => cellPool.Count;

    /// <summary>The number of items waiting for a cell.</summary>
    [LuaHide]
    public int QueuedCount => flyDataList.Count;

    /// <summary>Chooses the kind of cell: 0 effect cells, 1 icon cells; any other code never spawns.</summary>
    public void Init(int type) => flyType = type;

    public void SetSplitNum(int count) => SpawnCellNum = count;

    /// <summary>Queues the item <see cref="SpawnCellNum"/> times; an item without its positions or with a mistyped value is skipped with a warning.</summary>
    public void ShowFlyItem(LuaTable? item)
    {
        if (item is null) return;
        using (item)
        {
            if (FlyItem.Read(item, out var problem) is not { } read)
            {
                EngineLog.Warning($"FlyIconPool on {SceneObject.Name}: an item was skipped: {problem}.", this);
                return;
            }
            ShowFlyItem(read);
        }
    }

    /// <summary>Queues the item <see cref="SpawnCellNum"/> times.</summary>
    [LuaHide]
    public void ShowFlyItem(FlyItem item)
    {
        for (var i = 0; i < SpawnCellNum; i++) flyDataList.Enqueue(item);
    }

    /// <summary>The function called when a burst is over, replacing (and releasing) an earlier one.</summary>
    public void SetEndCallback(LuaFunction? callback)
    {
        if (allFlyEndCallback is not null && !ReferenceEquals(allFlyEndCallback, callback)) allFlyEndCallback.Dispose();
        allFlyEndCallback = callback;
    }

    /// <summary>Ends the burst at once, then calls the end callback when asked (so a burst it starts is kept).</summary>
    public void StopFly(bool triggerEndCallback)
    {
        Clear();
        if (triggerEndCallback) CallEnd();
    }

    /// <summary>Destroys every cell, forgets the queue and is ready for the next burst.</summary>
    public void Clear()
    {
        foreach (var cell in cellPool.Keys) Destroy(cell.SceneObject);
        cellPool.Clear();
        flyDataList.Clear();
        poolHasCell = true;
        ReadyForNext = true;
    }

    protected override void Start()
    {
        ReadyForNext = true;
        poolHasCell = true;
    }

    protected override void Update()
    {
        if (!ReadyForNext || flyDataList.Count == 0 || !poolHasCell) return;
        if (TakeCell() is not { } cell) return;
        ReadyForNext = false;
        cell.SceneObject.SetActive(true);
        cell.SetFlyData(flyDataList.Dequeue());
        cell.StartFly(() => ReadyForNext = true, ReturnCell);
    }

    protected override void OnDestroy()
    {
        allFlyEndCallback?.Dispose();
        allFlyEndCallback = null;
    }

    /// <summary>The first free cell of the pool's kind, else a new one while fewer than <see cref="MaxPoolSize"/> exist; when none can be made the queue is dropped.</summary>
    private BaseFlyCell? TakeCell()
    {
        var kind = CellKind();
        if (kind is null) return null;
        var free = cellPool.FirstOrDefault(entry => entry.Value && kind.IsInstanceOfType(entry.Key)).Key;
        if (free is not null)
        {
            cellPool[free] = false;
            return free;
        }
        if (cellPool.Count >= MaxPoolSize)
        {
            poolHasCell = false;
            return null;
        }
        if (MakeCell(kind) is not { } made)
        {
            // The items can never fly; dropping them keeps the error from repeating every frame.
            flyDataList.Clear();
            return null;
        }
        cellPool[made] = false;
        return made;
    }

    private Type? CellKind() => flyType switch
    {
        (int)FLY_ITEM_TYPE.Effect => typeof(FlyEffectCell),
        (int)FLY_ITEM_TYPE.Icon => typeof(FlyIconCell),
        _ => null,
    };

    private BaseFlyCell? MakeCell(Type kind)
    {
        if (!IsAlive(CellSample))
        {
            EngineLog.Error($"FlyIconPool on {SceneObject.Name} has no cell sample.", this);
            return null;
        }
        var made = Instantiator.Instantiate(CellSample!, ContentRoot ?? Transform, active: false);
        if (made.GetComponent(kind) is not BaseFlyCell cell)
        {
            EngineLog.Error($"FlyIconPool on {SceneObject.Name}: the cell sample has no {kind.Name}.", this);
            Destroy(made);
            return null;
        }
        cell.Init();
        return cell;
    }

    private void ReturnCell(BaseFlyCell cell)
    {
        cell.SceneObject.SetActive(false);
        cellPool[cell] = true;
        poolHasCell = true;
        if (flyDataList.Count > 0 || cellPool.Keys.Any(other => other.IsPlaying)) return;
        // Cleared before the call: a burst the callback starts is the next one, not part of this.
        Clear();
        CallEnd();
    }

    // A stop asked by the end callback itself ends nothing more, so it calls no second end.
    private void CallEnd()
    {
        if (callingEnd || !LuaReference.IsAliveReference(allFlyEndCallback)) return;
        callingEnd = true;
        try
        {
            allFlyEndCallback!.Call();
        }
        catch (LuaException e)
        {
            EngineLog.Error($"FlyIconPool on {SceneObject.Name}: the end callback failed: {e.Message}\n{e.LuaTraceback}", this);
        }
        finally
        {
            callingEnd = false;
        }
    }
}
