using System.Text;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.Render.Shaders;

/// <summary>
/// The game's shaders: it loads the two shader bundles, keeps a name -> shader table for Lua,
/// reads the variant record "shaders/variantsrecords" and runs the warm-up over them. Lookups
/// elsewhere go through <see cref="Shader.Find"/>, which sees the same loaded shaders.
/// </summary>
[LuaExport]
public sealed class ShaderModule : DestroyableSingleton<ShaderModule>
{
    public const string VariantsRecordPath = "shaders/variantsrecords";
    public const string CannotFindShaderMessage = "Cannot find shader for warmup ";

    /// <summary>The shader bundles, in load order: a later shader of a name replaces an earlier one.</summary>
    public static readonly IReadOnlyList<string> ShaderBundlePaths = ["res/shaders/shaderbundle.k", "res/shaders/textshaderbundle.k"];

    private readonly List<AssetLoader> _shaderBundleLoaders = [];
    private readonly Dictionary<string, Shader> _shaderDict = new(StringComparer.Ordinal);
    private ShaderWarmup? _shaderWarmup = new();
    private ShaderVariantsRecord? _shaderVariantRecord;

    /// <summary>The shaders by name, in the order they were first met.</summary>
    [LuaHide]
    public IReadOnlyDictionary<string, Shader> Shaders => _shaderDict;

    [LuaHide]
    public ShaderVariantsRecord? VariantRecord => _shaderVariantRecord;

    public Shader? GetShader(string shaderName) => _shaderDict.GetValueOrDefault(shaderName);

    /// <summary>Lets go of the bundles held, loads the bundles and the record again and starts the warm-up.</summary>
    public void WarmupShaders()
    {
        ReleaseBundles();
        _shaderDict.Clear();
        LoadBundle();
        LoadVariantsRecord();
        (_shaderWarmup ??= new ShaderWarmup()).PrepareAllDrawCall([.. _shaderDict.Values], _shaderVariantRecord);
    }

    public void SetWarmupParams(int max, int targetFrameRate)
    {
        var warmup = _shaderWarmup ??= new ShaderWarmup();
        warmup.maxDrawPerFrame = max;
        warmup.targetFrameRate = targetFrameRate;
    }

    public bool IsWarmupCompleted() => _shaderWarmup?.WarmUpCompleted ?? false;

    public int warmupTotalCount() => _shaderWarmup?.totalCount ?? 0;

    public int warmupDoneCount() => _shaderWarmup?.doneCount ?? 0;

    [LuaHide]
    public override void Destroy()
    {
        _shaderWarmup?.Stop();
        _shaderWarmup = null;
        ReleaseBundles();
        _shaderDict.Clear();
        _shaderVariantRecord = null;
    }

    private void LoadBundle()
    {
        if (!ResConfig.isLoadFromBundle) return;
        foreach (var path in ShaderBundlePaths)
        {
            if (LoaderFactory.LoadAsset(path, LoaderMode.Sync) is not { } loader) continue;
            _shaderBundleLoaders.Add(loader);
            if (loader.Bundle is not { } bundle)
            {
                EngineLog.Warning($"Shader bundle {path} did not load; its shaders come from the loose ones");
                continue;
            }
            foreach (var name in bundle.GetAllAssetNames())
            {
                if (bundle.LoadAsset<Shader>(name) is not { } shader) continue;
                _shaderDict[shader.Name] = Shader.Find(shader.Name) ?? shader;
            }
        }
    }

    private void LoadVariantsRecord()
    {
        _shaderVariantRecord = ReadRecord(LoaderFactory.LoadRawBytes(VariantsRecordPath));
        if (_shaderVariantRecord is null) return;
        foreach (var name in _shaderVariantRecord.dict.Keys)
        {
            if (_shaderDict.ContainsKey(name)) continue;
            if (Shader.Find(name) is { } known) _shaderDict[name] = known;
            else EngineLog.Error(CannotFindShaderMessage + name);
        }
    }

    /// <summary>
    /// The record in the bytes, or null when they are missing, empty or not JSON of that shape;
    /// entries without a shader name are left out, each with a log line.
    /// </summary>
    [LuaHide]
    public static ShaderVariantsRecord? ReadRecord(byte[]? bytes)
    {
        if (bytes is not { Length: > 0 }) return null;
        ShaderVariantsRecord? parsed;
        try
        {
            parsed = JsonUtils.Deserialize<ShaderVariantsRecord>(Encoding.UTF8.GetString(bytes));
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            EngineLog.Error($"{VariantsRecordPath} is not a variant record, so only the shaders' plain forms are warmed: {e.Message}");
            return null;
        }
        if (parsed?.dict is null) return null;
        var record = new ShaderVariantsRecord();
        foreach (var (key, entry) in parsed.dict)
        {
            if (entry is null || string.IsNullOrEmpty(entry.shaderName))
            {
                EngineLog.Error($"{VariantsRecordPath}: the entry {key} names no shader (\"shaderName\") and is left out");
                continue;
            }
            record.Add(entry);
        }
        return record;
    }

    private void ReleaseBundles()
    {
        foreach (var loader in _shaderBundleLoaders) LoaderFactory.ReleaseLoader(loader);
        _shaderBundleLoaders.Clear();
    }
}
