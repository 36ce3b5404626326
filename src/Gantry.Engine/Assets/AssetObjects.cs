using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>An asset read from its stored form: the main object and the sub-assets that came with it.</summary>
public sealed record AssetObjects(EngineObject Main, IReadOnlyList<EngineObject> SubAssets)
{
    /// <summary>The main object first, then the sub-assets.</summary>
    public IEnumerable<EngineObject> All => SubAssets.Prepend(Main);

    /// <summary>The main object if it is a <paramref name="type"/>, else the first sub-asset that is, else null.</summary>
    public EngineObject? Pick(Type type) => All.FirstOrDefault(type.IsInstanceOfType);

    /// <summary>Every object that is a <paramref name="type"/>, main object first.</summary>
    public EngineObject[] PickAll(Type type) => [.. All.Where(type.IsInstanceOfType)];
}
