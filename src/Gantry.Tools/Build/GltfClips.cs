using System.Numerics;
using Newtonsoft.Json.Linq;
using SharpGLTF.Schema2;

namespace Gantry.Tools.Build;

/// <summary>
/// A glTF animation as a stored clip (legacy, played once, named after the animation or "Take i"):
/// each node channel becomes curves on the node's path below the model root, in the engine's frame.
/// Linear keys stay straight, cubic-spline keys keep their tangents, and step keys hold until the next.
/// Morph-weight channels are not imported.
/// </summary>
internal static class GltfClips
{
    public static JObject Clip(Animation animation, int index, IReadOnlyDictionary<int, string> paths)
    {
        var curves = new JArray();
        var length = 0f;
        foreach (var channel in animation.Channels)
        {
            if (channel.TargetNode is not { } node || !paths.TryGetValue(node.LogicalIndex, out var path)) continue;
            var added = channel.TargetNodePath switch
            {
                PropertyPath.translation => Curves(path, "localPosition", ["x", "y", "z"], channel.GetTranslationSampler(), v => [-v.X, v.Y, v.Z]),
                PropertyPath.scale => Curves(path, "localScale", ["x", "y", "z"], channel.GetScaleSampler(), v => [v.X, v.Y, v.Z]),
                PropertyPath.rotation => Curves(path, "localRotation", ["x", "y", "z", "w"], channel.GetRotationSampler(), q => Rotation(GltfFrame.Rotation(q))),
                _ => [],
            };
            foreach (var (curve, end) in added)
            {
                curves.Add(curve);
                length = Math.Max(length, end);
            }
        }
        var name = string.IsNullOrWhiteSpace(animation.Name) ? $"Take {index}" : animation.Name;
        return new JObject { ["name"] = name, ["length"] = length, ["wrapMode"] = "once", ["legacy"] = true, ["curves"] = curves };
    }

    private static float[] Rotation(Quaternion q) => [q.X, q.Y, q.Z, q.W];

    /// <summary>One curve per component of a sampler's values, with the last key's time.</summary>
    private static List<(JObject Curve, float End)> Curves<T>(string path, string property, string[] parts, IAnimationSampler<T> sampler, Func<T, float[]> components)
    {
        var keys = parts.Select(_ => new JArray()).ToArray();
        var end = 0f;
        void Key(float time, T value, T? inTangent = default, T? outTangent = default, bool tangents = false)
        {
            var values = components(value);
            var ins = tangents ? components(inTangent!) : null;
            var outs = tangents ? components(outTangent!) : null;
            for (var c = 0; c < parts.Length; c++)
                keys[c].Add(tangents ? new JArray(time, values[c], ins![c], outs![c]) : new JArray(time, values[c]));
            end = Math.Max(end, time);
        }
        switch (sampler.InterpolationMode)
        {
            case AnimationInterpolationMode.CUBICSPLINE:
                foreach (var (time, (inTangent, value, outTangent)) in sampler.GetCubicKeys()) Key(time, value, inTangent, outTangent, tangents: true);
                break;
            case AnimationInterpolationMode.STEP:
                var previous = default(T);
                var first = true;
                foreach (var (time, value) in sampler.GetLinearKeys())
                {
                    // A key holding the last value up to this one's time, where the keys jump.
                    if (!first) Key(time, previous!);
                    Key(time, value);
                    (previous, first) = (value, false);
                }
                break;
            default:
                foreach (var (time, value) in sampler.GetLinearKeys()) Key(time, value);
                break;
        }
        return [.. parts.Select((part, c) => (new JObject { ["path"] = path, ["property"] = $"{property}.{part}", ["keys"] = keys[c] }, end))];
    }
}
