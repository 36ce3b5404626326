namespace Gantry.Engine.Serialization;

/// <summary>A template or data asset that cannot be read; the message names the asset and the place in it.</summary>
public sealed class AssetFormatException(string assetName, string problem, Exception? inner = null)
    : Exception($"{assetName}: {problem}", inner)
{
    public string AssetName { get; } = assetName;

    public string Problem { get; } = problem;
}
