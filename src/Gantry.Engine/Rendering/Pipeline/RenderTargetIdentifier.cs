namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// Names a picture a command reads or writes: the camera's colour target, a temporary texture by
/// shader property id, or a render texture of its own.
/// </summary>
public readonly record struct RenderTargetIdentifier
{
    private RenderTargetIdentifier(int nameId, RenderTexture? texture, bool isCameraTarget)
    {
        NameId = nameId;
        Texture = texture;
        IsCameraTarget = isCameraTarget;
    }

    public static RenderTargetIdentifier CameraTarget { get; } = new(0, null, true);

    public int NameId { get; }

    public RenderTexture? Texture { get; }

    public bool IsCameraTarget { get; }

    /// <summary>A temporary texture (or global texture) by shader property id.</summary>
    public bool IsNamed => !IsCameraTarget && Texture is null;

    public static RenderTargetIdentifier Named(int nameId) => new(nameId, null, false);

    public static RenderTargetIdentifier Named(string name) => new(Assets.Shaders.ShaderPropertyIds.Of(name), null, false);

    public static RenderTargetIdentifier Of(RenderTexture texture) => new(0, texture ?? throw new ArgumentNullException(nameof(texture)), false);

    public static implicit operator RenderTargetIdentifier(int nameId) => Named(nameId);

    public override string ToString() =>
        IsCameraTarget ? "camera target" : Texture is { } texture ? texture.Name : Assets.Shaders.ShaderPropertyIds.NameOf(NameId) ?? NameId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
