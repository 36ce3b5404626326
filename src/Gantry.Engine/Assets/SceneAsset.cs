using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>A scene of a scene bundle: its name and its stored JSON, which the scene loader opens additively.</summary>
public sealed class SceneAsset : EngineObject
{
    public SceneAsset(string json, string name)
    {
        Json = json ?? throw new ArgumentNullException(nameof(json));
        Name = name;
    }

    public string Json { get; }
}
