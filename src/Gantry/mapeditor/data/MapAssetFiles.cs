using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>Map assets as files below a project folder, at each map's <see cref="MapData.AssetPath"/>.</summary>
public static class MapAssetFiles
{
    public static string Save(string projectRoot, MapData map)
    {
        var path = Path.Combine(projectRoot, map.AssetPath());
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var file = new StreamWriter(path))
        {
            DataAssetWriter.Write(map, file);
        }
        return path;
    }

    /// <summary>A stored map; a file of the wrong shape is an <see cref="AssetFormatException"/> naming the file and the field.</summary>
    public static MapData Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var asset = DataAssetReader.Read(File.ReadAllText(path), name);
        if (asset is not MapData map) throw new AssetFormatException(name, $"the asset is a {asset.GetType().Name}, not a map");
        map.OnLoad();
        return map;
    }
}
