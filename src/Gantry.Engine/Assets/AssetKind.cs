using Gantry.Engine.Assets.Textures;

namespace Gantry.Engine.Assets;

/// <summary>What a bundle entry holds, and so how its stored bytes are read back.</summary>
public enum AssetKind
{
    /// <summary>Text or raw bytes (<see cref="TextAsset"/>).</summary>
    Text,

    /// <summary>A PNG image (<see cref="Texture"/>), optionally with one <see cref="Sprite"/> over it.</summary>
    Texture,

    /// <summary>A PNG sheet with named sprite rectangles (<see cref="SpriteAtlas"/>).</summary>
    Atlas,

    /// <summary>TrueType font bytes (<see cref="FontAsset"/>).</summary>
    Font,

    /// <summary>An object template as JSON.</summary>
    Template,

    /// <summary>A data asset as JSON.</summary>
    Data,

    /// <summary>A material as JSON: a shader name and named properties.</summary>
    Material,

    /// <summary>A shader as JSON: named properties and GLSL sources (<see cref="Shader"/>).</summary>
    Shader,

    /// <summary>An audio file's bytes (<see cref="AudioClip"/>).</summary>
    Audio,

    /// <summary>An animation clip as JSON (<see cref="AnimationClip"/>).</summary>
    Clip,

    /// <summary>A scene as JSON (<see cref="SceneAsset"/>); only in scene bundles.</summary>
    Scene,

    /// <summary>The bundle manifest (<see cref="AssetBundleManifest"/>).</summary>
    Manifest,

    /// <summary>A mesh as JSON: vertices, normals, UVs, triangles per sub-mesh, bind poses (<see cref="Mesh"/>).</summary>
    Mesh,

    /// <summary>A cube texture as a PNG strip of its six faces (<see cref="Cubemap"/>).</summary>
    Cubemap,

    /// <summary>A navigation mesh as JSON: vertices and convex polygons (read by the Navigation module).</summary>
    NavMesh,
}
