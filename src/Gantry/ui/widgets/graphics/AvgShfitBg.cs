using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// Pans a story background sideways: the shared material of its mesh shows the picture between
/// the slanted edges "_LeftU" and "_RightU", and <see cref="Run"/> moves that window from stop
/// <see cref="initPos"/> to stop <see cref="finalPos"/> over <see cref="shfitTime"/> seconds.
/// </summary>
[StoredType("AvgShfitBg")]
public sealed class AvgShfitBg : Behaviour
{
    public const string LeftUProperty = "_LeftU";
    public const string RightUProperty = "_RightU";

    private static readonly int LeftU = ShaderPropertyIds.Of(LeftUProperty);
    private static readonly int RightU = ShaderPropertyIds.Of(RightUProperty);

    private Material? _material;

    [Stored("angle")]
    public float angle { get; set; }

    [Stored("initPos")]
    public AvgShfitDistance initPos { get; set; } = AvgShfitDistance.Zero;

    [Stored("finalPos")]
    public AvgShfitDistance finalPos { get; set; } = AvgShfitDistance.Full;

    [Stored("shfitTime")]
    public float shfitTime { get; set; }

    /// <summary>Half the sideways run of the slant across the picture's height.</summary>
    private float Slant => MathF.Tan(MathF.Abs(angle) * MathF.PI / 180) * 0.5f;

    /// <summary>The window's position at stop <paramref name="stop"/>: -a, 0.5 and 1 + a for the three stops.</summary>
    public float PositionOf(AvgShfitDistance stop) => (2 * Slant + 1) * (int)stop * 0.5f - Slant;

    /// <summary>Moves the window from the start stop to the end stop with the tweening library's default easing.</summary>
    public Sequence Run()
    {
        var position = PositionOf(initPos);
        Write(position);
        var sequence = Tweens.Sequence();
        sequence.Join(Tweens.To(() => position, value => Write(position = value), PositionOf(finalPos), shfitTime));
        sequence.Play();
        return sequence;
    }

    /// <summary>Puts the window at stop <paramref name="end"/> at once.</summary>
    public void SetEnd(AvgShfitDistance end) => Write(PositionOf(end));

    protected override void Start() => FetchMaterial();

    private void Write(float position)
    {
        if (FetchMaterial() is not { } material) return;
        var offset = angle > 0 ? -Slant : Slant;
        material.SetFloat(LeftU, position + offset);
        material.SetFloat(RightU, position - offset);
    }

    private Material? FetchMaterial() => _material ??= GetComponent<MeshRenderer>()?.SharedMaterial;
}
