namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// A switch several owners hold: it is on only while no key holds it off, so one owner turning it
/// back on does not undo another's hold.
/// </summary>
public sealed class KeyedSwitch
{
    private readonly HashSet<string> holdingOff = [];

    public bool IsOn => holdingOff.Count == 0;

    public void Set(string key, bool on)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (on) holdingOff.Remove(key);
        else holdingOff.Add(key);
    }

    public bool IsHeldOffBy(string key) => holdingOff.Contains(key);
}
