using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering;

/// <summary>
/// A picture the GPU draws into: the target of a camera, of <see cref="Graphics.Blit"/> or of a
/// pipeline pass. It has colour in its <see cref="Format"/> (RGBA, 8 bits a channel, by default)
/// and a depth-stencil buffer; the backend makes them on first use or on <see cref="Create"/> and
/// frees them on <see cref="Release"/> or destroy.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, RenderTexture> shown = [];

    private Texture? colorTexture;

    public RenderTexture(int width, int height, string name = "", RenderTextureFormat format = RenderTextureFormat.Ldr)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        Format = format;
    }

    public int Width { get; }

    public int Height { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>Whether the backend keeps mip maps of the colour, for sampling it smaller.</summary>
    public bool UseMipMap { get; init; }

    /// <summary>Whether the backend holds this texture's buffers now; backends set it.</summary>
    public bool IsCreated { get; set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>
    /// A texture that shows this picture wherever textures are drawn (a raw image, a material), as
    /// it is when drawn: its own pixels stay empty and the backend samples the render texture instead.
    /// </summary>
    public Texture ColorTexture
    {
        get
        {
            if (colorTexture is null)
            {
                colorTexture = new Texture(Width, Height, Name) { IsReadable = false };
                shown.Add(colorTexture, this);
            }
            return colorTexture;
        }
    }

    /// <summary>The render texture whose picture <paramref name="texture"/> shows, or null for a texture of its own pixels.</summary>
    public static RenderTexture? ShownBy(Texture texture) => shown.TryGetValue(texture, out var target) && IsAlive(target) ? target : null;

    /// <summary>Makes the buffers now rather than on first use; true when they exist afterwards.</summary>
    public bool Create()
    {
        RequireAlive();
        if (!IsCreated) RenderingSystem.Current.Backend.CreateTarget(this);
        return IsCreated;
    }

    /// <summary>Frees the buffers; the texture can still be drawn into again, which makes them anew.</summary>
    public void Release()
    {
        if (IsCreated) RenderingSystem.Current.Backend.ReleaseTarget(this);
    }

    /// <summary>Copies this picture into <paramref name="destination"/>, which must have the same size.</summary>
    public void ReadPixels(Texture destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        RequireAlive();
        RequireSize(destination, Width, Height, Name);
        RenderingSystem.Current.Backend.ReadPixels(this, destination);
        destination.MarkChanged();
    }

    /// <summary>A new readable texture holding this picture.</summary>
    public Texture ToTexture()
    {
        var texture = new Texture(Width, Height, Name);
        ReadPixels(texture);
        return texture;
    }

    /// <summary>Refuses a destroyed texture: the backend would make its buffers again, and nothing would free them.</summary>
    internal void RequireAlive()
    {
        if (IsDestroyed) throw new ObjectDisposedException(Name, $"Render texture '{Name}' is destroyed.");
    }

    internal static void RequireSize(Texture destination, int width, int height, string source)
    {
        if (destination.Width != width || destination.Height != height)
            throw new ArgumentException($"Texture '{destination.Name}' is {destination.Width}x{destination.Height}; reading {source} needs {width}x{height}.", nameof(destination));
    }

    protected internal override void DestroyImmediately()
    {
        if (IsCreated && Loop.FrameLoop.Current is not null) RenderingSystem.Current.Backend.ReleaseTarget(this);
        base.DestroyImmediately();
    }
}
