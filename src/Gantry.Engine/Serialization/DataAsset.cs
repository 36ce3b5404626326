using Gantry.Engine.Core;

namespace Gantry.Engine.Serialization;

/// <summary>Base of data assets: plain settings objects stored as their own JSON files and registered by type name.</summary>
public abstract class DataAsset : EngineObject;
