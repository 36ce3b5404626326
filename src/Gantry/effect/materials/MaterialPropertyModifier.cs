using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Effect.Materials;

/// <summary>
/// Plays one of its named curve sets at a time on the material <see cref="GetMaterial"/> gives,
/// every frame writing each curve's value at the normalised time of the play. Starting another set
/// replaces the one playing; a name it does not have changes nothing and is reported once.
/// </summary>
public abstract class MaterialPropertyModifier : Behaviour
{
    private readonly HashSet<string> reportedNames = new(StringComparer.Ordinal);

    private List<MaterialPropertyAnimation> _propAnis = [];

    /// <summary>The curve sets; stored and cloned sets are made ready to play as they are set.</summary>
    [Stored]
    public List<MaterialPropertyAnimation> propAnis
    {
        get => _propAnis;
        set
        {
            _propAnis = value ?? [];
            foreach (var animation in _propAnis) animation?.Prepare();
        }
    }

    /// <summary>The set playing now, or null.</summary>
    public MaterialPropertyAnimation? _curPropAni { get; private set; }

    /// <summary>The material the sets animate.</summary>
    public abstract Material? GetMaterial();

    /// <summary>The property names offered to authors.</summary>
    public virtual IReadOnlyList<string> GetDropDown() => [];

    public void StartAnimation(string? name)
    {
        var material = GetMaterial();
        foreach (var animation in propAnis)
        {
            if (animation is null) continue;
            animation.material = material;
            if (animation.name != name) continue;
            animation._timeStart = Time.Elapsed;
            _curPropAni = animation;
            return;
        }
        if (reportedNames.Add(name ?? "")) EngineLog.Warning($"{GetType().Name} on {SceneObject.Name}: no curve set is named \"{name}\"; nothing plays");
    }

    /// <summary>Stops the set playing when it has that name; its values stay.</summary>
    public void StopAnimation(string? name)
    {
        if (_curPropAni is { } playing && playing.name == name) _curPropAni = null;
    }

    protected override void Update() => _curPropAni?.Sample(Time.Elapsed);
}
