using Gantry.Engine.Scene;
using Gantry.Util;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>
/// A participant of the effect sequencer: the nearest <see cref="UITweenPlayer"/> on or above it
/// (and, while players do not block, the players above that one) play it under their names.
/// </summary>
public abstract class UITweenPlayable : Behaviour
{
    private UITweenSequencePlay? _play;

    /// <summary>Whether the participant joins a running play of its players when it is enabled.</summary>
    public virtual bool tryAddPlayingOnEnable => false;

    /// <summary>The play state; target paths are relative to this participant's node.</summary>
    public UITweenSequencePlay play => _play ??= new UITweenSequencePlay(this);

    /// <summary>The nearest player, then each player above it while the last one does not block.</summary>
    public IEnumerable<UITweenPlayer> AllConnectedPlayers
    {
        get
        {
            var player = GetComponentInParent<UITweenPlayer>();
            while (player is not null)
            {
                yield return player;
                if (player.blockParentPlayer) yield break;
                player = player.GetComponentInParentWithoutSelf<UITweenPlayer>(ignoreDisabled: false);
            }
        }
    }

    /// <summary>Lays out the entry named <paramref name="aniName"/>; the seconds this participant lasts.</summary>
    public float Play(UITweenPlayer player, string aniName) => DoPlay(player, aniName);

    protected abstract float DoPlay(UITweenPlayer player, string aniName);

    /// <summary>Shows the current play at <paramref name="time"/> seconds of the player's time line.</summary>
    public virtual void Sample(float time) => _play?.Sample(time);

    public virtual void OnFinish()
    {
    }

    protected override void OnEnable()
    {
        if (!tryAddPlayingOnEnable) return;
        _ = play;
        foreach (var player in AllConnectedPlayers)
        {
            if (player.TryAddWhenPlaying(this)) return;
        }
    }

    protected override void OnDestroy() => _play?.ClearLoadedPrefabs();
}
