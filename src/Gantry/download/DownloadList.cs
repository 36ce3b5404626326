namespace Gantry.Download;

/// <summary>
/// Download items in order with the set of their names, so a name is looked up without a walk.
/// Absent items are ignored; the names follow the list (a name stays while any item of it is listed).
/// </summary>
public sealed class DownloadList
{
    private readonly LinkedList<DownloadItem> items = new();
    private readonly Dictionary<string, int> nameCounts = new(StringComparer.Ordinal);

    public int Count => items.Count;

    public LinkedListNode<DownloadItem>? First => items.First;

    public bool Contains(string name) => nameCounts.ContainsKey(name);

    public void AddFirst(DownloadItem? item)
    {
        if (item is null) return;
        items.AddFirst(item);
        Tally(item.name, +1);
    }

    public void AddLast(DownloadItem? item)
    {
        if (item is null) return;
        items.AddLast(item);
        Tally(item.name, +1);
    }

    public void RemoveFirst()
    {
        if (items.First is { } first) Remove(first);
    }

    /// <summary>Removes a node of this list; a node of another list, or none, is ignored.</summary>
    public void Remove(LinkedListNode<DownloadItem>? node)
    {
        if (node is null || node.List != items) return;
        items.Remove(node);
        Tally(node.Value.name, -1);
    }

    private void Tally(string name, int change)
    {
        var count = nameCounts.GetValueOrDefault(name) + change;
        if (count > 0) nameCounts[name] = count;
        else nameCounts.Remove(name);
    }
}
