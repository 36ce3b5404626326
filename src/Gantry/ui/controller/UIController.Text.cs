using System.Text;
using Gantry.Engine.Fonts;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.TextMesh;
using Gantry.Lua;
using Gantry.UI.Widgets.Text;

namespace Gantry.UI.Controller;

// Texts for the scripts: labels and text-mesh texts, their links and sizes, and rolling numbers.
public sealed partial class UIController
{
    private const string Ellipsis = "...";

    /// <summary>The last font-size tween; a new one kills it, and so does the UI's clear.</summary>
    private Tweener<float>? tweenerSetTMPFontSize;

    [LuaMember]
    public void SetFontSize(Label? txt, int size)
    {
        if (txt is not null) txt.FontSize = size;
    }

    /// <summary>Sets the size at once, or over <paramref name="duration"/> seconds from the current size; a size tween still running is killed first.</summary>
    [LuaMember]
    public void SetTMPFontSize(TextMeshText? txtCom, float size, float duration)
    {
        if (txtCom is null) return;
        KillFontSizeTween();
        if (duration <= 0)
        {
            txtCom.FontSize = size;
            return;
        }
        tweenerSetTMPFontSize = Tweens.To(() => txtCom.FontSize, value => txtCom.FontSize = value, size, duration).SetTarget(txtCom);
    }

    [LuaMember]
    public float GetTMPFontSize(TextMeshText? txtCom) => txtCom?.FontSize ?? 0;

    [LuaMember]
    public void SetTMPText(TextMeshText? txtCom, string? text)
    {
        if (txtCom is not null) txtCom.Text = text ?? "";
    }

    [LuaMember]
    public string? GetTMPText(TextMeshText? txtCom) => txtCom?.Text;

    /// <summary>The lines the text would lay <paramref name="txt"/> out in, whatever it shows.</summary>
    [LuaMember]
    public int GetTMPLineCount(TextMeshText? txtCom, string? txt) => txtCom?.GetTextInfo(txt ?? "").LineCount ?? 0;

    /// <summary>The shown texts of the links in <paramref name="text"/>, in order.</summary>
    [LuaMember]
    public string[] GetLinkInfo(TextMeshText? txtCom, string? text) => LinksOf(txtCom, text).Select(link => link.Text).ToArray();

    /// <summary>The ids of the links in <paramref name="text"/>, in order.</summary>
    [LuaMember]
    public string[] GetLinkID(TextMeshText? txtCom, string? text) => LinksOf(txtCom, text).Select(link => link.Id).ToArray();

    /// <summary>
    /// Cuts the label's text to <paramref name="length"/> pixels of whole glyph advances, ending it
    /// with "...", whose width the cut leaves room for. A text that fits is left as it is.
    /// </summary>
    [LuaMember]
    public void LimitTextLength(Label? txt, int length)
    {
        if (txt is null) return;
        var face = txt.Font ?? FontFace.Default;
        var size = txt.FontSize;
        var advances = txt.Text.EnumerateRunes().Select(rune => (Rune: rune, Width: PixelAdvance(face, rune.Value, size))).ToList();
        if (advances.Sum(item => item.Width) <= length) return;
        var room = length - Ellipsis.EnumerateRunes().Sum(rune => PixelAdvance(face, rune.Value, size));
        var cut = new StringBuilder();
        var width = 0;
        foreach (var (rune, advance) in advances)
        {
            if (width + advance > room) break;
            cut.Append(rune.ToString());
            width += advance;
        }
        txt.Text = cut.Append(Ellipsis).ToString();
    }

    [LuaMember]
    public void SetJumpValue(TextNumberJumper? jumper, int target, float duration) => jumper?.SetValue(target, duration);

    [LuaMember]
    public void SetJumpValueFromTo(TextNumberJumper? jumper, int start, int target, float duration) => jumper?.SetValueFromTo(start, target, duration);

    [LuaMember]
    public void SetJumpDisplayMode(TextNumberJumper? jumper, int mode) => jumper?.SetDisplayMode(mode);

    [LuaMember]
    public void SetJumpPostfixByType(TextNumberJumper? jumper, int type, string? postfix) => jumper?.SetPostfixByType(type, postfix);

    [LuaMember]
    public void StopJump(TextNumberJumper? jumper) => jumper?.StopJump();

    private static IReadOnlyList<TextMeshLinkInfo> LinksOf(TextMeshText? txtCom, string? text) => txtCom?.GetTextInfo(text ?? "").LinkInfo ?? [];

    private static int PixelAdvance(FontFace face, int codepoint, float size) => (int)MathF.Round(face.Advance(codepoint, size));

    private void KillFontSizeTween()
    {
        tweenerSetTMPFontSize?.Kill();
        tweenerSetTMPFontSize = null;
    }
}
