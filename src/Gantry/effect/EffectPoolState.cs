using Gantry.Engine.Scene;
using Gantry.Resource.Loaders;

namespace Gantry.Effect;

/// <summary>The <see cref="EffectFactory"/>'s record of one template path: its loader, its pool template and its requests in order of creation.</summary>
public sealed class EffectPoolState(string path, bool isAsync, bool hasPart)
{
    public string path { get; } = path;
    public bool isAsync { get; } = isAsync;

    /// <summary>The template has quality parts: a "_container.prefab" resource exists for it.</summary>
    public bool _hasPart { get; } = hasPart;

    public FileLoader? loader { get; set; }
    public bool poolReady { get; set; }

    /// <summary>The load ended without a template; the next request loads again.</summary>
    public bool failed { get; set; }

    /// <summary>The path was forgotten while loading: the load's result is released and makes no pool.</summary>
    public bool forgotten { get; set; }

    /// <summary>The clone of the loaded template under "EffectObjectRoot", the template of the pool.</summary>
    public SceneObject? container { get; set; }

    public List<EffectRequest> requests { get; } = [];

    /// <summary>The pool is preloaded and not disposed as unused.</summary>
    public bool poolManualRelease { get; set; }

    /// <summary>The resource loaded for the template: the container when it has parts.</summary>
    public string LoadPath => _hasPart ? EffectComposer.ContainerPath(path) : path;
}
