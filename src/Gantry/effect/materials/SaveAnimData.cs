using Gantry.Engine.Core;

namespace Gantry.Effect.Materials;

/// <summary>The start value a <see cref="TweenAnim"/> entry plays from.</summary>
public sealed class SaveAnimData(string name)
{
    public string name { get; } = name;

    public Color originColor { get; set; } = Color.White;

    public float originFloat { get; set; }
}
