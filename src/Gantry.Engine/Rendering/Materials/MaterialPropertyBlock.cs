/*
 * Stores override values in one dictionary keyed by the id that ShaderPropertyIds gives a property
 * name. Methods that take a name turn it into an id first, so a value set by id can be read back
 * by name. A property has a single entry, so the last set wins even when its kind differs. Getters
 * read their field of the entry without checking its kind: after SetColor, GetVector returns the
 * red, green, blue and alpha.
 */
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.Materials;

/// <summary>
/// Values one renderer draws with on top of its materials', without copying the materials.
/// A renderer keeps a copy of the block it is given.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, MaterialValue> values = [];

    public bool IsEmpty => values.Count == 0;

    /// <summary>The values by property name.</summary>
    public IReadOnlyDictionary<string, MaterialValue> Values =>
        values.ToDictionary(pair => ShaderPropertyIds.NameOf(pair.Key) ?? pair.Key.ToString(), pair => pair.Value, StringComparer.Ordinal);

    public void SetFloat(string property, float value) => SetFloat(ShaderPropertyIds.Of(property), value);

    public void SetFloat(int id, float value) => values[id] = new MaterialValue(MaterialValueKind.Float, new Vector4(value, 0, 0, 0));

    public float GetFloat(string property) => values.GetValueOrDefault(ShaderPropertyIds.Of(property)).Float;

    public void SetVector(string property, Vector4 value) => SetVector(ShaderPropertyIds.Of(property), value);

    public void SetVector(int id, Vector4 value) => values[id] = new MaterialValue(MaterialValueKind.Vector, value);

    public Vector4 GetVector(string property) => values.GetValueOrDefault(ShaderPropertyIds.Of(property)).Vector;

    public void SetColor(string property, Color value) => SetColor(ShaderPropertyIds.Of(property), value);

    public void SetColor(int id, Color value) => values[id] = new MaterialValue(MaterialValueKind.Color, new Vector4(value.R, value.G, value.B, value.A));

    public void SetMatrix(string property, Matrix4x4 value) => SetMatrix(ShaderPropertyIds.Of(property), value);

    public void SetMatrix(int id, Matrix4x4 value) => values[id] = new MaterialValue(MaterialValueKind.Matrix, default, Matrix: value);

    /// <summary>
    /// A missing property gives the matrix of a default MaterialValue, whereas Material.GetMatrix
    /// falls back to the identity.
    /// </summary>
    public Matrix4x4 GetMatrix(string property) => values.GetValueOrDefault(ShaderPropertyIds.Of(property)).Matrix;

    /// <summary>
    /// Each call stores the unit scale and offset along with the texture. A null value still makes
    /// an entry, so Has returns true; use Remove to drop it.
    /// </summary>
    public void SetTexture(string property, Texture? value) => values[ShaderPropertyIds.Of(property)] = new MaterialValue(MaterialValueKind.Texture, MaterialValue.UnitTextureTransform, value);

    public void SetFloatArray(string property, IReadOnlyList<float> value) => values[ShaderPropertyIds.Of(property)] = new MaterialValue(MaterialValueKind.FloatArray, default, Array: [.. value]);

    public IReadOnlyList<float> GetFloatArray(string property) => values.GetValueOrDefault(ShaderPropertyIds.Of(property)).Array ?? [];

    /// <summary>
    /// Vectors are flattened to four floats each in x, y, z, w order, so vector i starts at index
    /// 4i: two vectors give eight floats, the second at 4 to 7. GetFloatArray returns this flat
    /// list.
    /// </summary>
    public void SetVectorArray(string property, IReadOnlyList<Vector4> value) =>
        values[ShaderPropertyIds.Of(property)] = new MaterialValue(MaterialValueKind.FloatArray, default, Array: [.. value.SelectMany(v => new[] { v.X, v.Y, v.Z, v.W })]);

    /// <summary>Removes one value, leaving the others.</summary>
    public void Remove(string property) => values.Remove(ShaderPropertyIds.Of(property));

    public bool Has(string property) => values.ContainsKey(ShaderPropertyIds.Of(property));

    public void Clear() => values.Clear();

    internal MaterialPropertyBlock Copy()
    {
        var copy = new MaterialPropertyBlock();
        foreach (var (id, value) in values) copy.values[id] = value;
        return copy;
    }

    /// <summary>
    /// Clearing first drops properties that only the target had, so it ends with exactly this
    /// block's entries. The target must be another block, because the clear runs before the values
    /// are read.
    /// </summary>
    internal void CopyTo(MaterialPropertyBlock target)
    {
        target.values.Clear();
        foreach (var (id, value) in values) target.values[id] = value;
    }
}
