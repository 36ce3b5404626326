using Gantry.Engine.Core;

namespace Gantry.Engine.Video;

/// <summary>The listeners of one player's events, called in the order they were added; a failing listener is logged and the others still run.</summary>
public sealed class MediaEvents
{
    private readonly List<Action<MediaPlayer, MediaEventType>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<MediaPlayer, MediaEventType> listener) => listeners.Add(listener);

    public void RemoveListener(Action<MediaPlayer, MediaEventType> listener) => listeners.Remove(listener);

    internal void Raise(MediaPlayer player, MediaEventType type)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(player, type);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, player);
            }
        }
    }
}
