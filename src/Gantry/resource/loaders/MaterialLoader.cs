using System.Collections;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Resource.Loaders;

/// <summary>
/// Builds a material from a serialized material record: loads the record, then the shader it
/// names and its textures one after the other, makes a new material and sets the properties in
/// order. The material belongs to the loader and is destroyed with it; the texture loaders are
/// held as long as the material, the shader loader for good (shaders stay loaded).
/// </summary>
public sealed class MaterialLoader : BaseLoader
{
    /// <summary>The shader used when the record's shader is found neither by path nor by name.</summary>
    public const string FallbackShaderName = "Diffuse";

    private List<TextureLoader> textureLoaders = [];

    public Material? Mat { get; private set; }

    /// <summary>The record's file loader, held only while loading.</summary>
    public FileLoader? loaderFile { get; private set; }

    public IReadOnlyList<TextureLoader> TextureLoaders => textureLoaders;

    public override void Init(LoaderFactory factory, string url, LoaderMode mode)
    {
        base.Init(factory, url, mode);
        textureLoaders = [];
    }

    protected override IEnumerator CoLoad()
    {
        loaderFile = factory.GetLoader<FileLoader>(Url, null, mode, canDispose: true);
        while (!loaderFile.IsCompleted)
        {
            Progress = loaderFile.Progress;
            yield return null;
        }
        yield return LoaderRoutines.Start(CoGenerateMaterial(loaderFile.ResultObject as SerializeMaterial));
        LoaderFactory.ReleaseLoader(loaderFile);
        loaderFile = null;
        OnFinish(Mat);
    }

    protected override void DoDispose(bool unloadAssets)
    {
        foreach (var loader in textureLoaders) LoaderFactory.ReleaseLoader(loader);
        textureLoaders.Clear();
        EngineObject.Destroy(Mat);
        Mat = null;
        base.DoDispose(unloadAssets);
    }

    private IEnumerator CoGenerateMaterial(SerializeMaterial? record)
    {
        if (record is null) yield break;
        Desc = record.ShaderName;
        var shaderLoader = factory.GetLoader<ShaderLoader>(record.ShaderPath, null, LoaderMode.Async, canDispose: true);
        while (!shaderLoader.IsCompleted) yield return null;
        var shader = shaderLoader.ShaderAsset ?? ShaderLoader.FindShader(record.ShaderName) ?? ShaderLoader.FindShader(FallbackShaderName);
        if (shader is null)
        {
            EngineLog.Error($"{Url}: neither shader {record.ShaderName} nor {FallbackShaderName} is loaded; no material is built");
            yield break;
        }
        Mat = new Material(shader, record.MaterialName);
        foreach (var property in record.Props)
        {
            if (property.Type == ShaderType.Texture) yield return CoSetTexture(property);
            else SetValue(property, shader);
        }
    }

    private IEnumerator CoSetTexture(SerializeMaterialProperty property)
    {
        if (!MaterialPropertyText.TryParseTexture(property.PropValue, out var path, out var tiling, out var offset))
        {
            WarnMalformed(property);
            yield break;
        }
        var loader = factory.GetLoader<TextureLoader>(path, null, LoaderMode.Async, canDispose: true);
        textureLoaders.Add(loader);
        while (!loader.IsCompleted) yield return null;
        if (loader.Asset is not { } texture || Mat is null) yield break;
        Mat.SetTexture(property.PropName, texture);
        Mat.SetTextureScale(property.PropName, tiling);
        Mat.SetTextureOffset(property.PropName, offset);
    }

    /// <summary>Sets a colour, range or vector the shader declares; other types and undeclared names are skipped.</summary>
    private void SetValue(SerializeMaterialProperty property, Shader shader)
    {
        if (property.Type is not (ShaderType.Color or ShaderType.Range or ShaderType.Vector) || !shader.HasProperty(property.PropName)) return;
        var (material, name, value) = (Mat!, property.PropName, property.PropValue);
        switch (property.Type)
        {
            case ShaderType.Color when MaterialPropertyText.TryParseColor(value, out var color):
                material.SetColor(name, color);
                break;
            case ShaderType.Range when MaterialPropertyText.TryParseFloat(value, out var number):
                material.SetFloat(name, number);
                break;
            case ShaderType.Vector when MaterialPropertyText.TryParseVector(value, out var vector):
                material.SetVector(name, vector);
                break;
            default:
                WarnMalformed(property);
                break;
        }
    }

    private void WarnMalformed(SerializeMaterialProperty property) =>
        EngineLog.Warning($"{Url}: the {property.Type} value \"{property.PropValue}\" of {property.PropName} is malformed and is skipped");
}
