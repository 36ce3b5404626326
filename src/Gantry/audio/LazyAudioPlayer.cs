using Gantry.Config;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.UI.Services;

namespace Gantry.Audio;

/// <summary>
/// Asks Lua, through the audio hub, to play its UI sound when the element is enabled, tagged with
/// the id of the window that holds it. An element on the hidden UI layer stays silent.
/// </summary>
[StoredType("LazyAudioPlayer")]
[LuaExport(MarkedOnly = true)]
public sealed class LazyAudioPlayer : Behaviour
{
    [Stored]
    public int sfxID { get; set; }

    [Stored]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The layer number of "UIHide", looked up when the component is enabled.</summary>
    public int HIDE_LAYER { get; private set; } = -1;

    [LuaMember]
    public void SetSfxID(int id) => sfxID = id;

    /// <summary>Hands <see cref="sfxID"/> to Lua with the nearest window controller's id (0 without one).</summary>
    [LuaMember]
    public void PlayAudio()
    {
        if (SceneObject.Layer == HIDE_LAYER) return;
        var windowId = SceneObject.GetComponentInParent<IUIWindow>(includeInactive: true)?.WindowId ?? 0;
        AudioHub.Instance?.PlayUiSfxByID(sfxID, null, windowId);
    }

    protected override void OnEnable()
    {
        HIDE_LAYER = GameConfig.UIHideLayer;
        if (PlayOnAwake) PlayAudio();
    }
}
