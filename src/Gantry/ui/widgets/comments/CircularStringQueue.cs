namespace Gantry.UI.Widgets.Comments;

/// <summary>
/// A fixed-size ring of waiting comments, oldest first. When full it either overwrites its oldest
/// entry (<see cref="allowOverride"/>) or drops the new one. Entries with no content are never stored.
/// </summary>
public sealed class CircularStringQueue
{
    private readonly StringTypePair[] innerArray;
    private int startIdx;
    private int endIdx;

    public CircularStringQueue(int capacity, bool allowOverride)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        innerArray = new StringTypePair[capacity];
        this.allowOverride = allowOverride;
    }

    public int queueCapacity => innerArray.Length;

    public bool allowOverride { get; }

    public int currCount { get; private set; }

    public void Enqueue(StringTypePair entry)
    {
        if (entry.IsEmpty) return;
        if (currCount == queueCapacity)
        {
            if (!allowOverride) return;
            innerArray[endIdx] = entry;
            startIdx = Next(startIdx);
            endIdx = Next(endIdx);
            return;
        }
        innerArray[endIdx] = entry;
        endIdx = Next(endIdx);
        currCount++;
    }

    /// <summary>The oldest entry, taken out; an empty entry when there is none.</summary>
    public StringTypePair Dequeue()
    {
        if (currCount == 0) return default;
        var entry = innerArray[startIdx];
        innerArray[startIdx] = default;
        startIdx = Next(startIdx);
        currCount--;
        return entry;
    }

    /// <summary>Takes out every entry of that type; the others close up, keeping their order.</summary>
    public void RemoveType(int type)
    {
        var kept = 0;
        for (var i = 0; i < currCount; i++)
        {
            var entry = innerArray[(startIdx + i) % queueCapacity];
            if (entry.type != type) innerArray[(startIdx + kept++) % queueCapacity] = entry;
        }
        for (var i = kept; i < currCount; i++) innerArray[(startIdx + i) % queueCapacity] = default;
        currCount = kept;
        endIdx = (startIdx + kept) % queueCapacity;
    }

    public void Clear()
    {
        Array.Clear(innerArray);
        startIdx = endIdx = currCount = 0;
    }

    /// <summary>The waiting entries, oldest first.</summary>
    public IEnumerable<StringTypePair> Entries()
    {
        for (var i = 0; i < currCount; i++) yield return innerArray[(startIdx + i) % queueCapacity];
    }

    private int Next(int index) => (index + 1) % queueCapacity;
}
