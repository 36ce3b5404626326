using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Rendering.Materials;

/// <summary>
/// Shader values and keywords for every material of one engine (engines without a loop share one
/// set). A material's own value for a property wins over the global one; global keywords join each
/// material's own when its shader variant is chosen.
/// </summary>
public sealed class ShaderGlobals
{
    private static readonly PerEngine<ShaderGlobals> perEngine = new(static () => new ShaderGlobals());

    private readonly Dictionary<int, MaterialValue> values = [];
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public static ShaderGlobals Current => perEngine.Current;

    /// <summary>Moves on every change, so that materials drawn earlier take the new values.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<int, MaterialValue> Values => values;

    public IReadOnlyCollection<string> Keywords => keywords;

    public static void SetFloat(string property, float value) => Current.Set(property, new MaterialValue(MaterialValueKind.Float, new Vector4(value, 0, 0, 0)));

    public static void SetVector(string property, Vector4 value) => Current.Set(property, new MaterialValue(MaterialValueKind.Vector, value));

    public static void SetColor(string property, Color value) => Current.Set(property, new MaterialValue(MaterialValueKind.Color, new Vector4(value.R, value.G, value.B, value.A)));

    public static void SetFloatArray(string property, IReadOnlyList<float> value) => Current.Set(property, new MaterialValue(MaterialValueKind.FloatArray, default, Array: [.. value]));

    public static IReadOnlyList<float> GetFloatArray(string property) => Current.values.GetValueOrDefault(ShaderPropertyIds.Of(property)).Array ?? [];

    public static void SetMatrix(string property, Matrix4x4 value) => Current.Set(property, new MaterialValue(MaterialValueKind.Matrix, default, Matrix: value));

    public static void SetTexture(string property, Texture? value) => SetTexture(ShaderPropertyIds.Of(property), value);

    public static void SetTexture(int id, Texture? value) => Current.Set(id, new MaterialValue(MaterialValueKind.Texture, MaterialValue.UnitTextureTransform, value));

    public static void SetFloat(int id, float value) => Current.Set(id, new MaterialValue(MaterialValueKind.Float, new Vector4(value, 0, 0, 0)));

    public static void SetVector(int id, Vector4 value) => Current.Set(id, new MaterialValue(MaterialValueKind.Vector, value));

    /// <summary>The global texture under a name, or null.</summary>
    public static Texture? GetTexture(string property) => Current.values.GetValueOrDefault(ShaderPropertyIds.Of(property)).Texture;

    public static float GetFloat(string property) => Current.values.GetValueOrDefault(ShaderPropertyIds.Of(property)).Float;

    public static Vector4 GetVector(string property) => Current.values.GetValueOrDefault(ShaderPropertyIds.Of(property)).Vector;

    public static void EnableKeyword(string keyword)
    {
        var globals = Current;
        if (globals.keywords.Add(keyword)) globals.Version++;
    }

    public static void DisableKeyword(string keyword)
    {
        var globals = Current;
        if (globals.keywords.Remove(keyword)) globals.Version++;
    }

    public static bool IsKeywordEnabled(string keyword) => Current.keywords.Contains(keyword);

    private void Set(string property, MaterialValue value) => Set(ShaderPropertyIds.Of(property), value);

    // The same value again changes nothing, so passes that bind their textures every frame keep materials' snapshots.
    private void Set(int id, MaterialValue value)
    {
        if (values.TryGetValue(id, out var old) && old == value) return;
        values[id] = value;
        Version++;
    }
}
