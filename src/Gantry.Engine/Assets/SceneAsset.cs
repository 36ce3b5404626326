using Gantry.Engine.Core;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.Engine.Assets;

/// <summary>
/// A scene of a scene bundle, stored as a template whose root stands for the scene: the root's
/// children are the scene's root objects, which the scene loader builds in a new scene beside the
/// open ones.
/// </summary>
public sealed class SceneAsset : EngineObject
{
    public SceneAsset(Template content, string name)
    {
        Content = content ?? throw new ArgumentNullException(nameof(content));
        Name = name;
    }

    public Template Content { get; }
}
