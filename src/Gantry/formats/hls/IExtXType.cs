namespace Gantry.Formats.Hls;

/// <summary>A playlist tag that writes itself as its text.</summary>
public interface IExtXType
{
    string ToString();
}
