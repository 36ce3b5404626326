using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Languages;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// Shows the sprite <see cref="spriteName"/> of the atlas at <see cref="atlasPath"/> (a full path)
/// in the image beside it, and loads it again on every language change, so the loader's localized
/// path swap shows the new language's sprite.
/// </summary>
[StoredType("LazyImage")]
public sealed class LazyImage : Behaviour
{
    [Stored]
    public string atlasPath = "";

    [Stored]
    public string spriteName = "";

    private Image? _img;
    private LanguageManager? followed;

    protected override void Awake()
    {
        _img = GetComponent<Image>();
        if (string.IsNullOrEmpty(atlasPath) || string.IsNullOrEmpty(spriteName)) return;
        followed = LanguageManager.Instance;
        if (followed is not null) followed.onCurrentChanged += OnLanguageChanged;
        Load();
    }

    protected override void OnDestroy()
    {
        if (followed is not null) followed.onCurrentChanged -= OnLanguageChanged;
        followed = null;
        ImageSprites.ReleaseImageSpriteLoader(_img);
    }

    private void OnLanguageChanged(string language) => Load();

    private void Load()
    {
        if (_img is null) return;
        ImageSprites.ReleaseImageSpriteLoader(_img);
        ImageSprites.SetImageSprite(_img, atlasPath, spriteName, isAsync: false, fullPath: true);
    }
}
