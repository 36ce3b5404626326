using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;

namespace Gantry.Engine.Video;

/// <summary>
/// Shows a player's picture over the rect. Before the first picture it shows
/// <see cref="DefaultTexture"/>, or nothing while <see cref="NoDefaultDisplay"/> is set or there is
/// none. It draws with a material of its own on the alpha-packing video shader, so "AlphaPack" set
/// for one video stays on it.
/// </summary>
[StoredType("VideoDisplay")]
public sealed class VideoDisplay : Graphic
{
    private Material? ownMaterial;

    [Stored("player")]
    public MediaPlayer? Player { get; set; }

    [Stored("defaultTexture")]
    public Texture? DefaultTexture { get; set; }

    [Stored("noDefaultDisplay")]
    public bool NoDefaultDisplay { get; set; }

    public override Material DefaultMaterial => ownMaterial ??= new Material(BuiltinShaders.VideoAlphaPacked, "Video Display");

    /// <summary>What is shown now: the player's picture, else the default texture, else nothing.</summary>
    public Texture? ShownTexture =>
        Player is { } player && IsAlive(player) && player.Texture is { } frame ? frame : NoDefaultDisplay ? null : DefaultTexture;

    public override Texture MainTexture => ShownTexture ?? Texture.White;

    protected override void AddMeshes(GraphicDrawContext context, List<Rendering.DrawWork.DrawCommand> output)
    {
        if (ShownTexture is not null) base.AddMeshes(context, output);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ownMaterial is not null) Destroy(ownMaterial);
    }
}
