using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>A stored swap of an override controller: the wrapped controller's clip name and the clip played instead.</summary>
[StoredType("ClipOverride")]
public sealed class ClipOverride
{
    [Stored("original")]
    public string Original { get; set; } = "";

    [Stored("clip")]
    public AnimationClip? Clip { get; set; }
}
