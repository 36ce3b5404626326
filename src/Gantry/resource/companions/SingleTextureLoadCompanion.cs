using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Serialization;

namespace Gantry.Resource.Companions;

/// <summary>Holds the one texture its object was last given, so templates can carry the texture holder by name.</summary>
[StoredType("SingleTextureLoadCompanion")]
public sealed class SingleTextureLoadCompanion : SingleLoadCompanion<Texture>;
