using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util.Transforms;

namespace Gantry.Cameras.Showcase;

/// <summary>
/// Shows an object (and enables a behaviour, and shows an object found by a scene path) when its
/// node is entered and hides them when it is left; <see cref="NodeActionBase.revert"/> swaps the
/// two. One way only (<see cref="onWay"/>): on entering when <see cref="onlyDoPlay"/>, on leaving otherwise.
/// </summary>
[StoredType("NodeActionActivation")]
public sealed class NodeActionActivation : NodeActionBase
{
    [Stored]
    public SceneObject? go { get; set; }

    [Stored]
    public Behaviour? mono { get; set; }

    /// <summary>A root object's name, then a child path below it.</summary>
    [Stored]
    public string pathInScene { get; set; } = "";

    /// <summary>The scene <see cref="pathInScene"/> is in; the active scene when empty.</summary>
    [Stored]
    public string sceneName { get; set; } = "";

    [Stored]
    public bool onWay { get; set; }

    [Stored]
    public bool onlyDoPlay { get; set; }

    public override void DoPlay(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
        if (!(onWay && !onlyDoPlay)) SetActive(!revert);
    }

    public override void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
        if (!(onWay && onlyDoPlay)) SetActive(revert);
    }

    private void SetActive(bool active)
    {
        if (IsAlive(go)) go!.SetActive(active);
        if (IsAlive(mono)) mono!.Enabled = active;
        if (string.IsNullOrEmpty(pathInScene) || SceneWorld.Current is not { } world) return;
        var scene = string.IsNullOrEmpty(sceneName) ? world.ActiveScene : world.GetScene(sceneName);
        TransformUtils.GetTransformInScene(scene, pathInScene)?.SceneObject.SetActive(active);
    }
}
