using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>Paths of UI nodes below their window root: the highest ancestor whose parent is not a design picture or a UI root node.</summary>
[LuaExport]
public static class UIToolExtension
{
    private const string DesignPictureMark = "UIDesignPicture";
    private const string UIRootMark = "_UI";

    /// <summary>The names from the node below the window root down to <paramref name="transform"/>, joined with "/"; "" for the root itself.</summary>
    public static string GetUIRelativePath(Transform? transform)
    {
        if (transform is null) return "";
        var names = new List<string>();
        for (var node = transform; !IsWindowRoot(node); node = node.Parent!) names.Add(node.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The name of the window root above <paramref name="transform"/> (its own name when it is the root).</summary>
    public static string GetUIRootGameObject(Transform? transform)
    {
        if (transform is null) return "";
        var node = transform;
        while (!IsWindowRoot(node)) node = node.Parent!;
        return node.SceneObject.Name;
    }

    private static bool IsWindowRoot(Transform node) =>
        node.Parent is not { } parent || parent.SceneObject.Name.Contains(DesignPictureMark, StringComparison.Ordinal) || parent.SceneObject.Name.Contains(UIRootMark, StringComparison.Ordinal);
}
