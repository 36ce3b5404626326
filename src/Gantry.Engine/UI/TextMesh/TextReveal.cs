using System.Collections;
using Gantry.Engine.Loop;

namespace Gantry.Engine.UI.TextMesh;

/// <summary>
/// Reveals a text's visible characters one after another at an even pace over a duration (scaled
/// time). Markup is never shown half-way, since only shown characters are counted. The reveal runs on
/// its text: a text disabled or destroyed before the end ends the reveal with the whole text shown.
/// </summary>
public sealed class TextReveal
{
    private readonly TextMeshText text;
    private readonly Routine routine;

    private TextReveal(TextMeshText text, float duration)
    {
        this.text = text;
        Duration = duration;
        text.MaxVisibleCharacters = 0;
        routine = text.StartRoutine(Run());
        // A host-less watcher, resumed when the reveal's routine ends, however it ends.
        text.SceneObject.World.Loop.Routines.Start(CompleteWhenEnded());
    }

    public float Duration { get; }

    public float Elapsed { get; private set; }

    public bool IsPlaying { get; private set; } = true;

    /// <summary>Starts revealing the text's current content from nothing.</summary>
    public static TextReveal Play(TextMeshText text, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new TextReveal(text, duration);
    }

    /// <summary>Ends at once with the whole text shown.</summary>
    public void Complete()
    {
        Stop();
        text.MaxVisibleCharacters = int.MaxValue;
    }

    /// <summary>Ends where it is.</summary>
    public void Kill() => Stop();

    private void Stop()
    {
        IsPlaying = false;
        text.StopRoutine(routine);
    }

    private IEnumerator Run()
    {
        var total = text.TextInfo.CharacterInfo.Count;
        while (Elapsed < Duration)
        {
            yield return null;
            Elapsed += Time.DeltaTime;
            text.MaxVisibleCharacters = (int)(total * Math.Clamp(Elapsed / Duration, 0f, 1f));
        }
        Complete();
    }

    // A routine stopped with its text (disabled or destroyed) never steps again, so the reveal ends here.
    private IEnumerator CompleteWhenEnded()
    {
        yield return routine;
        if (IsPlaying) Complete();
    }
}
