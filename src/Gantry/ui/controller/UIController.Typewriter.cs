using System.Collections;
using Gantry.Engine.Loop;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.TextMesh;
using Gantry.Lua;
using Gantry.UI.Widgets.Text;

namespace Gantry.UI.Controller;

// The typewriter: one text-mesh text of this UI revealed over a time, its layout sized for the whole text first.
public sealed partial class UIController
{
    private Routine? txtRunEmr;
    private Routine? txtStopEmr;
    private TextReveal? avgTextPlay;
    private (TextMeshText Text, string Content)? avgRun;

    /// <summary>
    /// Shows <paramref name="content"/> in <paramref name="txt"/>, revealed over <paramref name="interval"/>
    /// seconds after <paramref name="delay"/> (0 or less: one frame); an interval of 0 or less shows it
    /// at once. A run still going on any text of this UI stops first. <paramref name="startIndex"/> has no effect.
    /// </summary>
    [LuaMember]
    public void ShowAVGText(TextMeshText? txt, string? content, float interval, int startIndex, float delay)
    {
        if (txt is null || string.IsNullOrEmpty(content) || !CachedGameObject.ActiveSelf) return;
        StopRoutine(txtRunEmr);
        avgRun = (txt, content);
        txtStopEmr = null;
        var run = StartRoutine(RunAVGText(txt, content, interval, delay));
        // The first step runs now and may already have ended the run.
        txtRunEmr = run.IsDone ? null : run;
    }

    /// <summary>True while a typewriter run is going on, whatever text is asked about.</summary>
    [LuaMember]
    public bool IsAVGText(TextMeshText? txt) => txtRunEmr is not null;

    /// <summary>Ends the run at once with its whole text shown; the text passed is only tested for null.</summary>
    [LuaMember]
    public void StopAVGText(TextMeshText? text)
    {
        if (text is null || !CachedGameObject.ActiveSelf || txtRunEmr is null) return;
        StopRoutine(txtRunEmr);
        txtStopEmr = StartRoutine(StopAVGTextRun());
    }

    /// <summary>Stops the typewriter and the font-size tween: a cleared UI's texts are left alone.</summary>
    public void clearText()
    {
        StopRoutine(txtRunEmr);
        txtRunEmr = null;
        avgTextPlay?.Kill();
        avgTextPlay = null;
        KillFontSizeTween();
    }

    private IEnumerator RunAVGText(TextMeshText txt, string content, float interval, float delay)
    {
        var layout = txt.SceneObject.GetOrAddComponent<LayoutElement>();
        txt.Text = content;
        txt.MaxVisibleCharacters = int.MaxValue;
        layout.PreferredWidth = CappedWidth(txt);
        avgTextPlay?.Kill();
        avgTextPlay = null;
        if (interval <= 0) yield break;
        txt.Text = "";
        yield return delay > 0 ? new WaitSeconds(delay) : null;
        txt.Text = content;
        var reveal = avgTextPlay = TextReveal.Play(txt, interval);
        // A text hidden or destroyed ends its reveal too.
        while (reveal.IsPlaying) yield return null;
        txtRunEmr = null;
        avgTextPlay = null;
    }

    // A width cap on the text holds for the whole text; the cap itself stands aside during the run.
    private static float CappedWidth(TextMeshText txt)
    {
        var width = txt.PreferredWidth;
        if (txt.GetComponent<UITMPExtra>() is not { } extra) return width;
        if (extra.maxWidth > 0 && extra.maxWidth < width) width = extra.maxWidth;
        extra.Enabled = false;
        return width;
    }

    private IEnumerator StopAVGTextRun()
    {
        avgTextPlay?.Kill();
        avgTextPlay = null;
        if (avgRun is { } run)
        {
            run.Text.Text = run.Content;
            run.Text.MaxVisibleCharacters = int.MaxValue;
        }
        txtRunEmr = null;
        txtStopEmr = null;
        yield return null;
    }
}
