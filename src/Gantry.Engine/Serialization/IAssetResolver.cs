using Gantry.Engine.Core;

namespace Gantry.Engine.Serialization;

/// <summary>Turns asset paths in templates and data assets into loaded assets, and back. The asset layer implements it.</summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="path"/> of a type assignable to <paramref name="assetType"/>, or null when there is none.</summary>
    EngineObject? Load(string path, Type assetType);

    /// <summary>The path an asset was loaded from, or null for an asset with no path.</summary>
    string? PathOf(EngineObject asset);
}
