using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Entity;
using Gantry.Util.Transforms;

namespace Gantry.Cameras.Showcase;

/// <summary>
/// Plays a legacy clip on an object when its node is entered and another when it is left, through
/// <see cref="AnimationHelper"/>. In a cut the clip is posed at its end (or, played backwards, at its start) at once.
/// </summary>
[StoredType("NodeActionAnimation")]
public sealed class NodeActionAnimation : NodeActionBase
{
    /// <summary>The object played on, when <see cref="_playerCache"/> is not set: a root object's name in the active scene, then a child path.</summary>
    [Stored]
    public string pathInScene { get; set; } = "";

    [Stored("player")]
    public SceneObject? _playerCache { get; set; }

    [Stored]
    public float clipForwardSpeed { get; set; } = 1f;

    [Stored]
    public string pathForward { get; set; } = "";

    [Stored]
    public float clipBackwardSpeed { get; set; } = 1f;

    [Stored]
    public string pathBackward { get; set; } = "";

    public override void DoPlay(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut) => Play(pathForward, clipForwardSpeed, isCut);

    public override void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut) => Play(pathBackward, clipBackwardSpeed, isCut);

    private void Play(string path, float speed, bool isCut)
    {
        if (string.IsNullOrEmpty(path) || Player() is not { } player || AnimationHelper.Instance is not { } helper) return;
        if (isCut) helper.SampleAnimation(player, path, speed > 0f ? 1f : 0f);
        else helper.PlayAnimation(player, path, speed: speed);
    }

    private SceneObject? Player()
    {
        if (IsAlive(_playerCache)) return _playerCache;
        if (string.IsNullOrEmpty(pathInScene)) return null;
        _playerCache = TransformUtils.GetTransformInScene(pathInScene)?.SceneObject;
        return _playerCache;
    }
}
