using System.Text;
using Gantry.Engine.Animation;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Entity.Models;

// The clip events of a model. The engine calls these by their function names on the model root
// while a clip plays; those that reach Lua call onModelEvent(table, code, argument) on the bound table.
public sealed partial class ModelAux
{
    /// <summary>The bound table's function that receives the events.</summary>
    public const string EventReceiverName = "onModelEvent";

    /// <summary>The player preference that, at 1, logs the clips' <c>PrintLog</c> lines.</summary>
    public const string CueLogPreference = "_CueLog";

    public const string CueLogPrefix = "<color=green>[Cue]</color>";

    public void atk(int id)
    {
    }

    public void resetik(int id) => SendToLua(ModelEventType.IKOn, id);

    public void cancelik(int id) => SendToLua(ModelEventType.IKOff, id);

    public void supercancel(int id)
    {
    }

    public void cue(int id)
    {
    }

    public void cueani(int cueID) => SendToLua(ModelEventType.CueAni, cueID);

    public void effect(string effect) => SendToLua(ModelEventType.Effect, effect);

    /// <summary>The object form of the effect event, which models take and ignore.</summary>
    public void effect(EngineObject effect)
    {
    }

    public void shotIn(int id) => SendToLua(ModelEventType.ShotIn, id);

    public void shotOut(int id) => SendToLua(ModelEventType.ShotOut, id);

    public void audio(string path) => SendToLua(ModelEventType.Audio, path);

    public void puppet(string puppet) => SendToLua(ModelEventType.Puppet, puppet);

    public void part(string part) => SendToLua(ModelEventType.LoadPart, part);

    public void partOn(string part) => SendToLua(ModelEventType.PartOn, part);

    public void partOff(string part) => SendToLua(ModelEventType.PartOff, part);

    public void vocal(string vocal)
    {
    }

    public void showmodel()
    {
    }

    public void VideoPause()
    {
    }

    public void PlayAnim(string anim)
    {
    }

    public void PlayIdle() => GetComponent<Animator>()?.Play(IdleState);

    /// <summary>"effect path|mount name": an effect on a mount, played by the effects half of the component.</summary>
    public void effecttps(string text) => PlayMountEffect(text);

    partial void PlayMountEffect(string text);

    /// <summary>With the preference "_CueLog" at 1, logs the clip's line as plain text, with the model as context.</summary>
    public void PrintLog(string content)
    {
        if (Application.Current?.Preferences.GetInt(CueLogPreference) != 1) return;
        EngineLog.Info(CueLogPrefix + PlainText(content), SceneObject);
    }

    /// <summary>Control characters shown as escapes, so a clip's text stays on its one line.</summary>
    private static string PlainText(string content)
    {
        var text = new StringBuilder(content.Length);
        foreach (var c in content)
        {
            if (char.IsControl(c)) text.Append($"\\u{(int)c:x4}");
            else text.Append(c);
        }
        return text.ToString();
    }

    private void SendToLua(ModelEventType type, object argument)
    {
        if (EventReceiver() is not { } receiver) return;
        try
        {
            receiver.Call(boundTable, (int)type, argument);
        }
        catch (LuaException e)
        {
            EngineLog.Exception(e, this);
        }
    }

    /// <summary>The bound table's "onModelEvent" when it is a function, cached until another table is bound.</summary>
    private LuaFunction? EventReceiver()
    {
        if (_eventReceiver is { IsAlive: true }) return _eventReceiver;
        ReleaseEventReceiver();
        if (boundTable is not { IsAlive: true } table) return null;
        _eventReceiver = table.GetFunction(EventReceiverName);
        return _eventReceiver;
    }
}
