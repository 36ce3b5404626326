using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;

namespace Gantry.UI.Widgets.Text;

/// <summary>One pooled scene object that an emoji text lays over a placeholder or a link line.</summary>
public sealed class UIEmojiItem(SceneObject go, EmojiType type, string emojiKey)
{
    public SceneObject Go { get; } = go;

    public RectTransform RectTrans { get; } = go.RectTransform ?? go.AddComponent<RectTransform>();

    /// <summary>The item's graphic: an image for icons, faces and buttons, the invisible link graphic for links.</summary>
    public Graphic? Image { get; } = go.GetComponent<Graphic>();

    public Button? Button { get; } = go.GetComponent<Button>();

    /// <summary>The style of the tag that made it; a face item's face name.</summary>
    public string EmojiKey { get; } = emojiKey;

    public EmojiType Etype { get; } = type;
}
