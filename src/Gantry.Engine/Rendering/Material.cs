/*
 * Holds a material's state as one dictionary for each kind of value, keyed by property name, plus
 * a set of keywords. Setters overwrite the entry under a name, and getters look only in the
 * dictionary of their own kind, falling back to a fixed default when the name is missing. Nothing
 * here checks a name against the shader. One name can therefore hold a colour and a float at once,
 * and neither replaces the other.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering;

/// <summary>
/// A shader name with named properties (colours, floats, vectors, textures with their scale and
/// offset) and keywords.
/// Copying gives an independent instance, which is how per-object material changes are made.
/// </summary>
public sealed class Material : EngineObject
{
    public const string DefaultUIShader = "UI/Default";

    /// <summary>
    /// Created on the first read of DefaultUI and then shared, so a change to it reaches every user
    /// of the default; copy it before altering it.
    /// </summary>
    private static Material? defaultUI;

    private readonly Dictionary<string, Color> colors;
    private readonly Dictionary<string, float> floats;
    private readonly Dictionary<string, Vector4> vectors;
    private readonly Dictionary<string, Texture?> textures;
    /// <summary>
    /// Scales and offsets are kept apart from the textures, so they can be set before a texture and
    /// survive its replacement.
    /// </summary>
    private readonly Dictionary<string, Vector2> textureScales;
    private readonly Dictionary<string, Vector2> textureOffsets;
    private readonly HashSet<string> keywords;

    public Material(string shaderName, string name = "")
    {
        ShaderName = shaderName;
        Name = name;
        colors = [];
        floats = [];
        vectors = [];
        textures = [];
        textureScales = [];
        textureOffsets = [];
        keywords = [];
    }

    /// <summary>
    /// Each collection is duplicated, so later sets on either material stay separate. The Texture
    /// references are copied as they are, so both materials point at the same textures. A new field
    /// must be added here too, or copies will lose it.
    /// </summary>
    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        colors = new(source.colors);
        floats = new(source.floats);
        vectors = new(source.vectors);
        textures = new(source.textures);
        textureScales = new(source.textureScales);
        textureOffsets = new(source.textureOffsets);
        keywords = new(source.keywords);
    }

    /// <summary>The material graphics use when they are given none.</summary>
    public static Material DefaultUI => defaultUI ??= new Material(DefaultUIShader, "Default UI Material");

    public string ShaderName { get; set; }

    /// <summary>
    /// A texture set to null still counts, because its key exists. A scale or offset alone does
    /// not.
    /// </summary>
    public bool HasProperty(string property) =>
        colors.ContainsKey(property) || floats.ContainsKey(property) || vectors.ContainsKey(property) || textures.ContainsKey(property);

    public void SetColor(string property, Color value) => colors[property] = value;

    /// <summary>
    /// An unset colour reads as white, whereas an unset float or vector reads as zero.
    /// </summary>
    public Color GetColor(string property) => colors.GetValueOrDefault(property, Color.White);

    public void SetFloat(string property, float value) => floats[property] = value;

    public float GetFloat(string property) => floats.GetValueOrDefault(property);

    public void SetVector(string property, Vector4 value) => vectors[property] = value;

    public Vector4 GetVector(string property) => vectors.GetValueOrDefault(property);

    public void SetTexture(string property, Texture? value) => textures[property] = value;

    public Texture? GetTexture(string property) => textures.GetValueOrDefault(property);

    /// <summary>How often the texture repeats across the surface; (1, 1) unless set.</summary>
    public void SetTextureScale(string property, Vector2 value) => textureScales[property] = value;

    public Vector2 GetTextureScale(string property) => textureScales.GetValueOrDefault(property, Vector2.One);

    /// <summary>How far the texture is shifted, in texture units; (0, 0) unless set.</summary>
    public void SetTextureOffset(string property, Vector2 value) => textureOffsets[property] = value;

    public Vector2 GetTextureOffset(string property) => textureOffsets.GetValueOrDefault(property);

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
}
