using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>The sequencer's participant: named entries, each a sequence configuration and a start delay.</summary>
[StoredType("UITweenSequence")]
public sealed class UITweenSequence : UITweenPlayable
{
    [Stored]
    public List<UITweenSequenceConfigWrap> configPairs { get; set; } = [];

    [Stored]
    public bool addToPlayingOnEnable { get; set; }

    public override bool tryAddPlayingOnEnable => addToPlayingOnEnable;

    /// <summary>Plays the first entry whose name matches ignoring case; a name matching none (or an entry without a configuration) plays nothing and lasts 0 seconds.</summary>
    protected override float DoPlay(UITweenPlayer player, string aniName)
    {
        var entry = configPairs.Find(pair => pair?.ShouldPlay(aniName) == true);
        play.SetupEffect(entry?.config, entry?.delay ?? 0f);
        return entry?.config is null ? 0f : play.duration + UITweenUtils.GetDelay(this, aniName, player);
    }
}
