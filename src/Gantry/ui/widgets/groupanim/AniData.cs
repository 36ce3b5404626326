using System.Numerics;

namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>An item's resting look, the end state of the scale, size and alpha element animations.</summary>
public readonly record struct AniData(Vector3 localScale, Vector2 sizeDelta, float alpha);
