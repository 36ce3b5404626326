using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.Engine.Serialization;

/// <summary>
/// The objects and components made for one instance, so stored references can be pointed at them.
/// When cloning a live object, references to the originals inside it are mapped to their copies;
/// references to anything outside it are kept.
/// </summary>
internal sealed class BuildContext(SceneObject[] objects, Component[][] components, Dictionary<EngineObject, EngineObject>? originals)
{
    public object Resolve(LocalRef reference) => reference.Component switch
    {
        LocalRef.ObjectItself => objects[reference.Node],
        LocalRef.TransformOfObject => objects[reference.Node].Transform,
        var index => components[reference.Node][index],
    };

    public EngineObject MapOriginal(EngineObject original) =>
        originals is not null && originals.TryGetValue(original, out var copy) ? copy : original;
}
