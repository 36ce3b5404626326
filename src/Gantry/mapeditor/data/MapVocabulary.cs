/*
 * Defines small stored records that hold data and nothing more, apart from two answers worked out
 * from their own fields: whether a point lies in a rectangle and whether a layer is the base one.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

// Records of the map vocabulary that no map field holds.

[StoredType("PathPoint")]
public sealed class PathPoint
{
    [Stored] public int X;
    [Stored] public int Y;
    [Stored] public int Layer;
}

[StoredType("AreaRect")]
public sealed class AreaRect
{
    /// <summary>
    /// Corners may be swapped on either axis, because Contain checks the sign of a product: between
    /// 2 and 5, x = 3 gives 1 * -2 = -2 (inside), x = 6 gives 4 * 1 = 4 (outside).
    /// </summary>
    [Stored] public Vector3 RectMin;
    [Stored] public Vector3 RectMax;

    /// <summary>Inclusive on the edges, either corner order; y is ignored.</summary>
    public bool Contain(Vector3 p) => (p.X - RectMin.X) * (p.X - RectMax.X) <= 0 && (p.Z - RectMin.Z) * (p.Z - RectMax.Z) <= 0;
}

[StoredType("LayerData")]
public sealed class LayerData
{
    [Stored] public int LayerZ;
    [Stored] public List<Vector3Int>? FloorGrids = [];

    /// <summary>
    /// Derived, not stored; a new layer counts as base because LayerZ starts at 0.
    /// </summary>
    public bool IsBaseLayer => LayerZ == 0;
}

[StoredType("LayerLink")]
public sealed class LayerLink
{
    [Stored] public Vector3Int Posi1;
    [Stored] public Vector3Int Posi2;
}

[StoredType("BunkerGroupTemplateData")]
public sealed class BunkerGroupTemplateData
{
    [Stored] public List<MapObject>? Bunkers = [];
    [Stored] public List<TrapData>? Traps = [];
    [Stored] public List<EnemyData>? Enemies = [];
}
