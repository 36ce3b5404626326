using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Animation;

/// <summary>
/// The animated properties below one root, each given a run of slots in a value array. Clips bound
/// here write into those arrays, so poses can be blended before anything is written. Each
/// property's value when it was first bound is its default, which a pose that does not drive it
/// blends with.
/// </summary>
internal sealed class PoseChannels(SceneObject root)
{
    private readonly Dictionary<(SceneObject, string), (int Property, int Offset)> byKey = [];
    private readonly List<(AnimatedProperty Property, int Offset)> properties = [];
    private float[] defaults = [];

    public SceneObject Root { get; } = root;

    /// <summary>Slots in a value array.</summary>
    public int Width { get; private set; }

    public int PropertyCount => properties.Count;

    public float[] NewValues() => new float[Width];

    /// <summary>Puts every property's default into <paramref name="values"/>.</summary>
    public void CopyDefaults(float[] values) => Array.Copy(defaults, values, Math.Min(defaults.Length, values.Length));

    /// <summary>The slot of a curve of <paramref name="clip"/>, or -1 (with a warning) when its path or property is missing.</summary>
    public int Resolve(AnimationCurveBinding binding, AnimationClip clip, out int property)
    {
        property = -1;
        if (FindTarget(binding.Path, clip) is not { } target) return -1;
        if (AnimatedProperty.Resolve(target, binding.Property) is not { } resolved)
        {
            EngineLog.Warning($"Clip {clip.Name}: \"{binding.Property}\" is not a property it can drive on {target.Name}", Root);
            return -1;
        }
        var (key, slot, create) = resolved;
        if (!byKey.TryGetValue((target, key), out var found))
        {
            var added = create();
            found = (properties.Count, Width);
            properties.Add((added, Width));
            byKey[(target, key)] = found;
            Width += added.Width;
            Array.Resize(ref defaults, Width);
            added.Read(defaults, found.Offset);
        }
        property = found.Property;
        return found.Offset + slot;
    }

    public SceneObject? FindTarget(string path, AnimationClip clip)
    {
        var found = path.Length == 0 ? Root.Transform : Root.Transform.Find(path);
        if (found is null) EngineLog.Warning($"Clip {clip.Name}: {Root.Name} has no object at \"{path}\"; its curves there are skipped", Root);
        return found?.SceneObject;
    }

    /// <summary>Writes the properties marked in <paramref name="touched"/>.</summary>
    public void Write(float[] values, bool[] touched)
    {
        for (var i = 0; i < properties.Count && i < touched.Length; i++)
        {
            if (touched[i]) properties[i].Property.Write(values, properties[i].Offset);
        }
    }

    /// <summary>
    /// Moves the touched properties of <paramref name="into"/> towards <paramref name="toward"/> by
    /// <paramref name="amount"/> (0 keeps <paramref name="into"/>), rotations the short way round.
    /// </summary>
    public void Blend(float[] into, float[] toward, bool[] touched, float amount)
    {
        for (var i = 0; i < properties.Count && i < touched.Length; i++)
        {
            if (!touched[i]) continue;
            var (property, offset) = properties[i];
            if (amount >= 1f)
            {
                Array.Copy(toward, offset, into, offset, property.Width);
                continue;
            }
            var sign = 1f;
            if (property.IsRotation)
            {
                var dot = 0f;
                for (var k = 0; k < 4; k++) dot += into[offset + k] * toward[offset + k];
                if (dot < 0f) sign = -1f;
            }
            for (var k = 0; k < property.Width; k++)
                into[offset + k] += (sign * toward[offset + k] - into[offset + k]) * amount;
        }
    }
}
