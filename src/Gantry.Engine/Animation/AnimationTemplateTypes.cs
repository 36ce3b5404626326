/*
 * Describes LegacyAnimation, AnimatorState and Animator to the TypeRegistry, pairing each template
 * field name with a getter and a setter, so templates can read and write these objects.
 */
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Animation;

/// <summary>Registers the clip players under the names templates use. Harmless to call again.</summary>
public static class AnimationTemplateTypes
{
    public static void Register()
    {
        // The setters turn a null list or name into an empty one, so code that walks clips or
        // states needs no null check. A null clip is kept as null.
        TypeRegistry.Component<LegacyAnimation>("LegacyAnimation")
            .Field("clips", a => a.StoredClips, (a, v) => a.StoredClips = v ?? [])
            .Field("clip", a => a.Clip, (a, v) => a.Clip = v)
            .Field("playAutomatically", a => a.PlayAutomatically, (a, v) => a.PlayAutomatically = v)
            .Field("wrapMode", a => a.WrapMode, (a, v) => a.WrapMode = v);
        TypeRegistry.Record<AnimatorState>("AnimatorState")
            .Field("name", s => s.Name, (s, v) => s.Name = v ?? "")
            .Field("clip", s => s.Clip, (s, v) => s.Clip = v)
            .Field("speed", s => s.Speed, (s, v) => s.Speed = v);
        TypeRegistry.Component<Animator>("Animator")
            .Field("states", a => a.States, (a, v) => a.States = v ?? [])
            .Field("speed", a => a.Speed, (a, v) => a.Speed = v)
            .Field("keepStateOnDisable", a => a.KeepStateOnDisable, (a, v) => a.KeepStateOnDisable = v);
    }
}
