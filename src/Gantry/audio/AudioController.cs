using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.Audio;

/// <summary>
/// The sound companion an effect template may carry: the effect marks it on and asks it to play
/// when the effect turns on, and to stop and release when the effect goes back to its pool. This
/// build has no audio middleware: playing records the event that would sound through the hub, and
/// stopping clears it (a one-shot event is left to end by itself).
/// </summary>
[StoredType("AudioController")]
[LuaExport]
public sealed class AudioController : Behaviour
{
    /// <summary>The settings a script may change by name; nothing else of the component is reachable that way.</summary>
    public static readonly IReadOnlySet<string> SettableByName = new HashSet<string>(StringComparer.Ordinal) { nameof(eventName), nameof(bankName), nameof(isOneShot) };

    /// <summary>The sound event played on turn-on.</summary>
    [Stored]
    public string eventName { get; set; } = "";

    /// <summary>The bank that holds the event.</summary>
    [Stored]
    public string bankName { get; set; } = "";

    /// <summary>The event ends by itself; turning off does not stop it.</summary>
    [Stored]
    public bool isOneShot { get; set; }

    /// <summary>Set by the effect when it turns on.</summary>
    public bool turnOnFlag { get; set; }

    /// <summary>The event started and not stopped, or null.</summary>
    public string? PlayingEvent { get; private set; }

    /// <summary>Plays the event on this object through the hub; nothing unless turned on, with an event and a ready hub.</summary>
    public void PlaySfx()
    {
        if (!turnOnFlag || eventName.Length == 0 || AudioHub.Instance is not { } hub || !hub.Init()) return;
        PlayingEvent = eventName;
    }

    /// <summary>When it was turned on: clears the flag and stops the event it started, unless that is one-shot.</summary>
    public void TurnOffAndRelease()
    {
        if (!turnOnFlag) return;
        turnOnFlag = false;
        if (!isOneShot) PlayingEvent = null;
    }

    /// <summary>Sets one of <see cref="SettableByName"/>; a name off the list is refused with a warning.</summary>
    public bool SetParam(string? key, object? value) => NamedProperties.Set(this, SettableByName, key, value);
}
