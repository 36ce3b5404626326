using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Anim;

/// <summary>A one-frame dump of property values made by the authors' tools, applied at once by clip players.</summary>
[StoredType("AnimationClip1FrameDumpData")]
public sealed class AnimationClip1FrameDumpData : DataAsset
{
    [Stored]
    public List<YAMLData> data = [];
}
