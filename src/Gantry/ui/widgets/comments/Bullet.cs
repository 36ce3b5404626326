using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Text;

namespace Gantry.UI.Widgets.Comments;

/// <summary>
/// One flying comment: a bullet object whose root emoji text shows the name (and the text), with
/// the text in a second emoji text "TextLargeEmoji" beside it when it is a large emoji. Its local x
/// is its left edge.
/// </summary>
public sealed class Bullet
{
    public const string LargeEmojiChildName = "TextLargeEmoji";
    public const float DefaultGap = 15;

    public Bullet(SceneObject sceneObject)
    {
        Go = sceneObject;
        mEmojiText = sceneObject.GetComponent<UIEmojiText>() ?? throw new ArgumentException($"Bullet template '{sceneObject.Name}' has no UIEmojiText at its root.", nameof(sceneObject));
        mEmojiLargeTxt = sceneObject.Transform.Find(LargeEmojiChildName)?.SceneObject.GetComponent<UIEmojiText>();
    }

    public SceneObject Go { get; }

    public UIEmojiText mEmojiText { get; }

    public UIEmojiText? mEmojiLargeTxt { get; }

    /// <summary>Design pixels per second.</summary>
    public float speed { get; set; }

    public int type { get; set; }

    public BulletScreen.RowInfo? rowInfo { get; set; }

    public bool IsShowing { get; set; }

    public float bulletGap { get; set; } = DefaultGap;

    /// <summary>The bullet placed behind this one in its row that this one starts when its turn comes.</summary>
    public Bullet? nextBullet { get; set; }

    /// <summary>Unscaled seconds: when this bullet has crossed the screen and goes back.</summary>
    public float hideTime { get; set; }

    /// <summary>Unscaled seconds: when the bullet behind it starts.</summary>
    public float nextShowTime { get; set; }

    /// <summary>True until the bullet's tail and gap have cleared the right edge and freed its row.</summary>
    public bool trriger { get; set; } = true;

    /// <summary>Both texts' preferred widths, measured when the content is set.</summary>
    public float Width { get; private set; }

    public float X
    {
        get => Rect.AnchoredPosition.X;
        set => Rect.AnchoredPosition = Rect.AnchoredPosition with { X = value };
    }

    public float Y
    {
        get => Rect.AnchoredPosition.Y;
        set => Rect.AnchoredPosition = Rect.AnchoredPosition with { Y = value };
    }

    public bool Visible
    {
        get => Go.ActiveSelf;
        set => Go.SetActive(value);
    }

    private RectTransform Rect => Go.RectTransform!;

    /// <summary>A large emoji goes into the second text with the name in the first; otherwise both go into the first.</summary>
    public void SetContent(StringTypePair comment, float gap)
    {
        bulletGap = gap;
        type = comment.type;
        var large = comment.isLargeEmoji && mEmojiLargeTxt is not null;
        mEmojiText.text = large ? comment.name : comment.name + comment.content;
        if (mEmojiLargeTxt is not null) mEmojiLargeTxt.text = large ? comment.content : "";
        Width = mEmojiText.PreferredWidth + (mEmojiLargeTxt?.PreferredWidth ?? 0);
    }

    public void Destroy() => EngineObject.Destroy(Go);
}
