using System.Collections.Concurrent;
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.Materials;

/// <summary>
/// A shader with property values (by name or by the run-wide id of the name) and keywords. A
/// material is shared: a write reaches everything drawn with it. Copies are independent, which is
/// how per-object changes are made. A shader that cannot be found is replaced by the error shader.
/// </summary>
public sealed class Material : EngineObject
{
    public const string DefaultUIShader = BuiltinShaders.UIDefault;

    /// <summary>Appended to the name of a per-object copy.</summary>
    public const string InstanceSuffix = " (Instance)";

    private static readonly ConcurrentDictionary<string, byte> reportedMissingShaders = new(StringComparer.Ordinal);
    // Made once for every engine of the process: engines that start in parallel all get this one.
    private static readonly Lazy<Material> defaultUI = new(() => new Material(DefaultUIShader, "Default UI Material") { IsSharedDefault = true });

    private readonly Dictionary<int, MaterialValue> values;
    private readonly HashSet<string> keywords;
    private Shader shader;
    private int? renderQueue;
    private int version;
    private int variantVersion;
    private MaterialSnapshot? snapshot;

    public Material(Shader shader, string name = "")
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name;
        values = [];
        keywords = new(StringComparer.Ordinal);
    }

    /// <summary>A material of the shader found by that name, or of the error shader (the name is logged once).</summary>
    public Material(string shaderName, string name = "")
        : this(FindShaderOrError(shaderName), name)
    {
    }

    /// <summary>A copy: the source's shader, then its keywords, then every value; the same name.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        keywords = new(source.keywords, StringComparer.Ordinal);
        values = new(source.values);
        renderQueue = source.renderQueue;
    }

    /// <summary>The material graphics use when they are given none.</summary>
    public static Material DefaultUI => defaultUI.Value;

    public Shader Shader
    {
        get => shader;
        set
        {
            shader = value ?? BuiltinShaders.ErrorShader;
            VariantChanged();
        }
    }

    public string ShaderName => shader.Name;

    /// <summary>The queue this material draws in: the shader's unless set; a negative value goes back to the shader's.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? shader.RenderQueue;
        set
        {
            renderQueue = value < 0 ? null : value;
            Changed();
        }
    }

    /// <summary>Moves on every change, so that what was drawn with an older state can be told apart.</summary>
    public int Version => version;

    public IReadOnlyCollection<string> EnabledKeywords => keywords;

    /// <summary>The compiled form of the shader's first pass for the keywords enabled now.</summary>
    public ShaderVariant Variant => shader.Variant(keywords);

    public int PassCount => shader.PassCount;

    /// <summary>The shader of that name, or the error shader; a missing name is logged once a run.</summary>
    public static Shader FindShaderOrError(string shaderName)
    {
        if (Shader.Find(shaderName) is { } found) return found;
        if (reportedMissingShaders.TryAdd(shaderName, 0))
            EngineLog.Error($"Shader {shaderName} is not loaded; its materials draw with {BuiltinShaders.Error}");
        return BuiltinShaders.ErrorShader;
    }

    /// <summary>An independent copy named <paramref name="name"/> (or this material's name) plus " (Instance)".</summary>
    public Material CreateInstance(string? name = null) => new(this) { Name = (name ?? Name) + InstanceSuffix };

    /// <summary>Whether the shader declares the property or a value has been set for it.</summary>
    public bool HasProperty(string property) => HasProperty(ShaderPropertyIds.Of(property));

    public bool HasProperty(int id) => values.ContainsKey(id) || (ShaderPropertyIds.NameOf(id) is { } name && shader.HasProperty(name));

    public bool HasFloat(string property) => HasKind(property, ShaderPropertyType.Float, ShaderPropertyType.Range, MaterialValueKind.Float, MaterialValueKind.Int);

    public bool HasColor(string property) => HasKind(property, ShaderPropertyType.Color, ShaderPropertyType.Color, MaterialValueKind.Color, MaterialValueKind.Color);

    public void SetFloat(string property, float value) => SetFloat(ShaderPropertyIds.Of(property), value);

    public void SetFloat(int id, float value) => Set(id, new MaterialValue(MaterialValueKind.Float, new Vector4(value, 0, 0, 0)));

    public float GetFloat(string property) => GetFloat(ShaderPropertyIds.Of(property));

    public float GetFloat(int id) => Get(id).X;

    public void SetInt(string property, int value) => SetInt(ShaderPropertyIds.Of(property), value);

    public void SetInt(int id, int value) => Set(id, new MaterialValue(MaterialValueKind.Int, new Vector4(value, 0, 0, 0)));

    public int GetInt(string property) => GetInt(ShaderPropertyIds.Of(property));

    public int GetInt(int id) => (int)Get(id).X;

    public void SetVector(string property, Vector4 value) => SetVector(ShaderPropertyIds.Of(property), value);

    public void SetVector(int id, Vector4 value) => Set(id, new MaterialValue(MaterialValueKind.Vector, value));

    public Vector4 GetVector(string property) => GetVector(ShaderPropertyIds.Of(property));

    public Vector4 GetVector(int id) => Get(id);

    public void SetColor(string property, Color value) => SetColor(ShaderPropertyIds.Of(property), value);

    public void SetColor(int id, Color value) => Set(id, new MaterialValue(MaterialValueKind.Color, new Vector4(value.R, value.G, value.B, value.A)));

    public Color GetColor(string property) => GetColor(ShaderPropertyIds.Of(property));

    public Color GetColor(int id)
    {
        var v = Get(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetMatrix(string property, Matrix4x4 value) => SetMatrix(ShaderPropertyIds.Of(property), value);

    public void SetMatrix(int id, Matrix4x4 value) => Set(id, new MaterialValue(MaterialValueKind.Matrix, default, Matrix: value));

    public Matrix4x4 GetMatrix(string property) => GetMatrix(ShaderPropertyIds.Of(property));

    public Matrix4x4 GetMatrix(int id) => values.TryGetValue(id, out var value) && value.Kind == MaterialValueKind.Matrix ? value.Matrix : Matrix4x4.Identity;

    /// <summary>Stores a copy of <paramref name="value"/>, so later changes to the caller's array do not leak in.</summary>
    public void SetFloatArray(string property, IReadOnlyList<float> value) => SetFloatArray(ShaderPropertyIds.Of(property), value);

    public void SetFloatArray(int id, IReadOnlyList<float> value) => Set(id, new MaterialValue(MaterialValueKind.FloatArray, default, Array: [.. value]));

    public IReadOnlyList<float> GetFloatArray(string property) => GetFloatArray(ShaderPropertyIds.Of(property));

    public IReadOnlyList<float> GetFloatArray(int id) => values.TryGetValue(id, out var value) && value.Array is { } array ? array : [];

    public void SetTexture(string property, Texture? value) => SetTexture(ShaderPropertyIds.Of(property), value);

    public void SetTexture(int id, Texture? value) => Set(id, new MaterialValue(MaterialValueKind.Texture, TextureTransform(id), value));

    public Texture? GetTexture(string property) => GetTexture(ShaderPropertyIds.Of(property));

    /// <summary>Sets a cube texture property (declared as a cube by the shader).</summary>
    public void SetTexture(string property, Cubemap? value) => SetTexture(ShaderPropertyIds.Of(property), value);

    public void SetTexture(int id, Cubemap? value) => Set(id, new MaterialValue(MaterialValueKind.Cubemap, default, Cubemap: value));

    public Cubemap? GetCubemap(string property) => GetCubemap(ShaderPropertyIds.Of(property));

    public Cubemap? GetCubemap(int id) => values.TryGetValue(id, out var value) ? value.Cubemap : null;

    public Texture? GetTexture(int id) => values.TryGetValue(id, out var value) ? value.Texture : null;

    /// <summary>How often the texture repeats across the surface; (1, 1) unless set.</summary>
    public void SetTextureScale(string property, Vector2 value)
    {
        var id = ShaderPropertyIds.Of(property);
        var transform = TextureTransform(id);
        Set(id, new MaterialValue(MaterialValueKind.Texture, new Vector4(value, transform.Z, transform.W), GetTexture(id)));
    }

    public Vector2 GetTextureScale(string property)
    {
        var transform = TextureTransform(ShaderPropertyIds.Of(property));
        return new Vector2(transform.X, transform.Y);
    }

    /// <summary>How far the texture is shifted, in texture units; (0, 0) unless set.</summary>
    public void SetTextureOffset(string property, Vector2 value)
    {
        var id = ShaderPropertyIds.Of(property);
        var transform = TextureTransform(id);
        Set(id, new MaterialValue(MaterialValueKind.Texture, new Vector4(transform.X, transform.Y, value.X, value.Y), GetTexture(id)));
    }

    public Vector2 GetTextureOffset(string property)
    {
        var transform = TextureTransform(ShaderPropertyIds.Of(property));
        return new Vector2(transform.Z, transform.W);
    }

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) VariantChanged();
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) VariantChanged();
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Takes over the other material's keywords and values; the shader stays.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        keywords.Clear();
        keywords.UnionWith(other.keywords);
        values.Clear();
        foreach (var (id, value) in other.values) values[id] = value;
        VariantChanged();
    }

    /// <summary>
    /// Makes this material, drawn with shader pass <paramref name="pass"/>, the one
    /// <see cref="Graphics.DrawMeshNow(Assets.Mesh, Matrix4x4, int)"/> draws with, as it is now.
    /// A pass the shader does not have is logged and changes nothing; the result says which happened.
    /// </summary>
    public bool SetPass(int pass)
    {
        if (pass < 0 || pass >= shader.PassCount)
        {
            EngineLog.Error($"Material {Name}: shader {shader.Name} has {shader.PassCount} passes; there is no pass {pass} to set");
            return false;
        }
        RenderingSystem.Current.ImmediatePass = Snapshot(pass);
        return true;
    }

    /// <summary>
    /// The state drawn with now, global shader values and keywords included. For the first pass,
    /// which renderers draw every frame, it is the same object until the next change of either.
    /// </summary>
    public MaterialSnapshot Snapshot(int pass = 0)
    {
        var globals = ShaderGlobals.Current;
        if (pass != 0) return new MaterialSnapshot(this, version, variantVersion, values, globals, pass, previous: null);
        if (snapshot is { } current && current.Version == version && current.Globals == globals && current.GlobalsVersion == globals.Version) return current;
        return snapshot = new MaterialSnapshot(this, version, variantVersion, values, globals, pass, snapshot);
    }

    private bool HasKind(string property, ShaderPropertyType declared, ShaderPropertyType alsoDeclared, MaterialValueKind stored, MaterialValueKind alsoStored)
    {
        if (values.TryGetValue(ShaderPropertyIds.Of(property), out var value)) return value.Kind == stored || value.Kind == alsoStored;
        return shader.FindProperty(property) is { } found && (found.Type == declared || found.Type == alsoDeclared);
    }

    private Vector4 Get(int id)
    {
        if (values.TryGetValue(id, out var value)) return value.Vector;
        return ShaderPropertyIds.NameOf(id) is { } name && shader.FindProperty(name) is { } declared ? declared.Default : default;
    }

    private Vector4 TextureTransform(int id) =>
        values.TryGetValue(id, out var value) && value.Kind == MaterialValueKind.Texture ? value.Vector : MaterialValue.UnitTextureTransform;

    private void Set(int id, MaterialValue value)
    {
        values[id] = value;
        Changed();
    }

    private void Changed() => version++;

    private void VariantChanged()
    {
        variantVersion++;
        Changed();
    }
}
