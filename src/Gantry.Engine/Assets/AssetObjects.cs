using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>An asset read from its stored form: the main object and the sub-assets that came with it.</summary>
public sealed record AssetObjects(EngineObject Main, IReadOnlyList<EngineObject> SubAssets)
{
    public IEnumerable<EngineObject> All => SubAssets.Prepend(Main);
}
