using Gantry.Engine.Scene;

namespace Gantry.Engine.Assets;

/// <summary>
/// A scene load or unload in progress (<see cref="SceneLoading"/>). A load holds before the scene is
/// built while <see cref="AllowSceneActivation"/> is false, at progress 0.9. A
/// load that fails ends done without a scene.
/// </summary>
public sealed class SceneOperation
{
    internal SceneOperation()
    {
    }

    /// <summary>True unless held back; a load then builds its scene as soon as it is read.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    public float Progress { get; internal set; }

    /// <summary>The scene the operation opened or closed; null when a load failed.</summary>
    public GameScene? Scene { get; private set; }

    internal void Finish(GameScene? scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
    }
}
