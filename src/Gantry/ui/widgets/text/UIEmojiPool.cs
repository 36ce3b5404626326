using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// The pool of emoji items the emoji texts lay over their placeholders, owned by the window
/// manager. Free items wait far outside the screen under "UIRootEmoji", one holder per kind; only
/// faces are switched off while they wait. Each item made takes one loader reference of its
/// template, held until <see cref="Clear"/>.
/// </summary>
public sealed class UIEmojiPool
{
    public const string RootName = "UIRootEmoji";
    public const string PATH_ICON = "UI/Emoji/EmojiIcon.prefab";
    public const string PATH_FACE = "UI/Emoji/Face/{0}.prefab";
    public const string PATH_BUTTON = "UI/Emoji/EmojiButton.prefab";
    public const string PATH_LINK = "UI/Emoji/EmojiLink.prefab";

    private readonly Dictionary<EmojiType, Transform> rootMap = [];
    private readonly Dictionary<EmojiType, Stack<UIEmojiItem>> poolNormal = [];
    private readonly Dictionary<string, Stack<UIEmojiItem>> poolAni = new(StringComparer.Ordinal);
    private readonly List<FileLoader> loaders = [];
    private readonly HashSet<string> missingTemplates = new(StringComparer.Ordinal);

    private static readonly EngineSlot<UIEmojiPool?> shared = new(() => null);

    /// <summary>This engine's pool, made on first use; the window manager lets it go when it is destroyed.</summary>
    public static UIEmojiPool Shared => shared.Value ??= new UIEmojiPool();

    /// <summary>Clears this engine's pool, when one was made.</summary>
    public static void ClearShared() => shared.Value?.Clear();

    /// <summary>Clears this engine's pool and lets it go, so the next use makes a new one.</summary>
    public static void LetGoShared()
    {
        ClearShared();
        shared.Value = null;
    }

    public UIEmojiPool()
    {
        goRoot = new SceneObject(RootName);
        goRoot.Transform.Position = new Vector3(10000, 10000, 0);
        foreach (var (type, name) in new[] { (EmojiType.Ani, "Emoji"), (EmojiType.Button, "Button"), (EmojiType.Link, "DummyImage"), (EmojiType.Icon, "Image") })
        {
            var holder = new SceneObject(name);
            holder.Transform.SetParent(goRoot.Transform, keepWorldPose: false);
            rootMap[type] = holder.Transform;
        }
    }

    public SceneObject goRoot { get; }

    /// <summary>How many free items wait in the pool.</summary>
    public int FreeCount => poolNormal.Values.Sum(stack => stack.Count) + poolAni.Values.Sum(stack => stack.Count);

    /// <summary>The template of a kind of item; a face's is named after the face.</summary>
    public static string TemplatePath(EmojiType type, string style) => type switch
    {
        EmojiType.Icon => PATH_ICON,
        EmojiType.Ani => string.Format(System.Globalization.CultureInfo.InvariantCulture, PATH_FACE, style),
        EmojiType.Button => PATH_BUTTON,
        EmojiType.Link => PATH_LINK,
        _ => "",
    };

    /// <summary>
    /// A free item for the tag, or a new one from its template, placed under the text and reset so
    /// that positions count from the text's lower left corner; null when the template yields no object.
    /// </summary>
    public UIEmojiItem? GetFromPool(UIEmojiText text, UIEmojiData data)
    {
        var item = TakeFree(data) ?? Create(data);
        if (item is null) return null;
        if (item.Etype == EmojiType.Ani) item.Go.SetActive(true);
        var rect = item.RectTrans;
        rect.SetParent(text.Transform, keepWorldPose: false);
        if (item.Image is { } image) image.Enabled = true;
        rect.LocalScale = Vector3.One;
        rect.LocalRotation = Quaternion.Identity;
        rect.Pivot = rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        return item;
    }

    /// <summary>Takes an item back: under its kind's holder; a face is switched off.</summary>
    public void GiveToPool(UIEmojiItem item)
    {
        if (!EngineObject.IsAlive(item.Go)) return;
        item.RectTrans.SetParent(rootMap.GetValueOrDefault(item.Etype) ?? goRoot.Transform, keepWorldPose: false);
        item.RectTrans.AnchoredPosition = Vector2.Zero;
        if (item.Etype == EmojiType.Ani)
        {
            item.Go.SetActive(false);
            EmojiItemStacks.Of(poolAni, item.EmojiKey).Push(item);
        }
        else
        {
            EmojiItemStacks.Of(poolNormal, item.Etype).Push(item);
        }
    }

    public void GiveStackToPool(Stack<UIEmojiItem> stack)
    {
        while (stack.TryPop(out var item)) GiveToPool(item);
    }

    /// <summary>Gives back every template loader and destroys every free item; items texts show now come back later.</summary>
    public void Clear()
    {
        foreach (var loader in loaders) LoaderFactory.ReleaseLoader(loader);
        loaders.Clear();
        foreach (var stack in poolNormal.Values.Concat(poolAni.Values))
        {
            while (stack.TryPop(out var item)) EngineObject.Destroy(item.Go);
        }
    }

    private UIEmojiItem? TakeFree(UIEmojiData data)
    {
        var stack = data.Type == EmojiType.Ani ? poolAni.GetValueOrDefault(data.Style) : poolNormal.GetValueOrDefault(data.Type);
        while (stack is not null && stack.TryPop(out var item))
        {
            if (EngineObject.IsAlive(item.Go)) return item;
        }
        return null;
    }

    private UIEmojiItem? Create(UIEmojiData data)
    {
        var path = TemplatePath(data.Type, data.Style);
        var loader = LoaderFactory.LoadFile(path, LoaderMode.Sync);
        if (loader?.GetClone() is not { } clone)
        {
            LoaderFactory.ReleaseLoader(loader);
            if (missingTemplates.Add(path)) EngineLog.Warning($"Emoji: the template {path} gives no object, so its {data.Type} items are left out");
            return null;
        }
        loaders.Add(loader);
        return new UIEmojiItem(clone, data.Type, data.Style);
    }
}
