namespace Gantry.Engine.UI;

/// <summary>How an image covers its rect; the numbers are the ones scripts pass.</summary>
public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Filled = 3,
}
