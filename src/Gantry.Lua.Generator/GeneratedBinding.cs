/*
 * Holds one type's generated source with its identity as plain strings, which compare by content
 * across compilations; LuaBindingGenerator skips repeated TypeKeys and names the output after
 * ClassName.
 */
using System;

namespace Gantry.Lua.Generator;

/// <summary>The output for one exposed type; compared by value so unchanged types are not re-emitted.</summary>
internal sealed class GeneratedBinding : IEquatable<GeneratedBinding>
{
    public GeneratedBinding(string typeKey, string className, string source)
    {
        TypeKey = typeKey;
        ClassName = className;
        Source = source;
    }

    public string TypeKey { get; }

    public string ClassName { get; }

    public string Source { get; }

    public bool Equals(GeneratedBinding? other) =>
        other is not null && TypeKey == other.TypeKey && ClassName == other.ClassName && Source == other.Source;

    public override bool Equals(object? obj) => Equals(obj as GeneratedBinding);

    /// <summary>
    /// Source length stands in for the full text; equal bindings still hash alike, and Equals
    /// settles collisions.
    /// </summary>
    public override int GetHashCode() => TypeKey.GetHashCode() ^ Source.Length;
}
