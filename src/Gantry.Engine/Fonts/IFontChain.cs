namespace Gantry.Engine.Fonts;

/// <summary>Picks the face that draws a codepoint, for texts whose characters may come from several fonts.</summary>
public interface IFontChain
{
    FontFace FaceFor(int codepoint);
}
