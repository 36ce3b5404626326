using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Entity;

/// <summary>A model's mount points reached from its root node, through the root's <see cref="MountController"/> (added when missing).</summary>
[LuaExport]
public static class MountLookup
{
    /// <summary>The root's mount point of that name, or null.</summary>
    public static Transform? GetNodeTransform(Transform? root, string? mountName) =>
        root is null ? null : root.SceneObject.GetOrAddComponent<MountController>().GetMount(mountName);

    /// <summary>
    /// Splits "name|!name|..." into the mounts to include and those ("!" first) to exclude. When
    /// no include is named, the root itself is the one include; a named include that is missing
    /// does not bring the root in.
    /// </summary>
    [LuaHide]
    public static void ParsePartConfig(Transform root, string? partConfig, List<Transform> includes, List<Transform> excludes)
    {
        includes.Clear();
        excludes.Clear();
        var includeNamed = false;
        if (!string.IsNullOrEmpty(partConfig))
        {
            var mounts = root.SceneObject.GetOrAddComponent<MountController>();
            foreach (var piece in partConfig.Split('|'))
            {
                var excluded = piece.StartsWith('!');
                includeNamed |= !excluded;
                if (mounts.GetMount(excluded ? piece[1..] : piece) is { } mount) (excluded ? excludes : includes).Add(mount);
            }
        }
        if (!includeNamed) includes.Add(root);
    }

    /// <summary>The scripts' form: <c>local includes, excludes = MountLookup.ParsePartConfig(root, "body|!head")</c>.</summary>
    [LuaName(nameof(ParsePartConfig))]
    public static void ParsePartConfigToTables(Transform root, string? partConfig, out List<Transform> includes, out List<Transform> excludes)
    {
        includes = [];
        excludes = [];
        ParsePartConfig(root, partConfig, includes, excludes);
    }
}
