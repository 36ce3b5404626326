using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Effects;

/// <summary>
/// Draws a copy of the graphic's mesh under it, shifted by <see cref="EffectDistance"/> (local rect
/// units, x right and y up) in <see cref="EffectColor"/>; with <see cref="UseGraphicAlpha"/> each
/// copied vertex keeps the graphic's own alpha times the effect's.
/// </summary>
[StoredType("Shadow")]
public class Shadow : Behaviour, IMeshModifier
{
    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 effectDistance = new(1f, -1f);
    private bool useGraphicAlpha = true;

    [Stored("effectColor")]
    public Color EffectColor
    {
        get => effectColor;
        set => Change(ref effectColor, value);
    }

    [Stored("effectDistance")]
    public Vector2 EffectDistance
    {
        get => effectDistance;
        set => Change(ref effectDistance, value);
    }

    [Stored("useGraphicAlpha")]
    public bool UseGraphicAlpha
    {
        get => useGraphicAlpha;
        set => Change(ref useGraphicAlpha, value);
    }

    public void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0) return;
        var original = mesh.Copy();
        mesh.Clear();
        foreach (var offset in Offsets()) mesh.Append(original, offset, CopyColor);
        mesh.Append(original, Vector2.Zero, null);
    }

    /// <summary>Where the copies go, drawn in this order before the graphic itself.</summary>
    protected virtual IEnumerable<Vector2> Offsets() => [effectDistance];

    protected override void OnEnable() => RefreshGraphic();

    protected override void OnDisable() => RefreshGraphic();

    private Color CopyColor(Color vertex) => useGraphicAlpha ? effectColor.WithAlpha(effectColor.A * vertex.A) : effectColor;

    private void Change<T>(ref T field, T value)
    {
        field = value;
        RefreshGraphic();
    }

    private void RefreshGraphic() => SceneObject.GetComponent<Graphic>()?.SetVerticesDirty();
}
