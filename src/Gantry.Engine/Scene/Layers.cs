namespace Gantry.Engine.Scene;

/// <summary>The project's layer table: 32 layers, of which the ones below are named.</summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] names = BuildTable(
        "Default", "UI", "UI3D", "UIHide", "UINoBlur", "Player", "MainPlayer", "NPC", "Effect", "Drag",
        "DragField", "Preview", "Reflection", "ParticleRT", "Hide", "UINoReflection", "BoundMoveField", "DistortionFX");

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? name) => name is null ? -1 : Array.IndexOf(names, name);

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>A culling mask with the bit of each named layer set; unknown names add nothing.</summary>
    public static int Mask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static bool IsValid(int layer) => layer is >= 0 and < Count;

    private static string[] BuildTable(params string[] named)
    {
        var table = new string[Count];
        Array.Fill(table, "");
        named.CopyTo(table, 0);
        return table;
    }
}
