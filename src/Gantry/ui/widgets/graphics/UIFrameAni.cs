using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.Resource.Loaders;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// Steps an image through <see cref="SpriteFrames"/> at <see cref="FPS"/> frames a second on the
/// scaled clock, forwards or backwards, once or looping. The frames come from the template or, by
/// <see cref="InitSprits"/>, from one atlas whose loader it holds until re-initialised or destroyed.
/// </summary>
[StoredType("UIFrameAni")]
[LuaExport]
public sealed class UIFrameAni : Behaviour
{
    public const string AtlasPathFormat = "UI/GUIRes/{0}.{1}";

    private Image? imageSource;
    private AtlasLoader? atlasLoader;
    private float delta;

    [Stored("FPS")]
    public float FPS { get; set; } = 5f;

    [Stored("SpriteFrames")]
    public List<Sprite?> SpriteFrames { get; set; } = [];

    public int FrameCount => SpriteFrames.Count;

    public bool IsPlaying { get; private set; }

    [Stored("Foward")]
    public bool Foward { get; set; } = true;

    [Stored("AutoPlay")]
    public bool AutoPlay { get; set; }

    [Stored("Loop")]
    public bool Loop { get; set; }

    [Stored("PlayFromStart")]
    public bool PlayFromStart { get; set; } = true;

    public int curFrame { get; private set; }

    public void Play() => (IsPlaying, Foward) = (true, true);

    public void PlayReverse() => (IsPlaying, Foward) = (true, false);

    public void Pause() => IsPlaying = false;

    public void Resume() => IsPlaying = true;

    /// <summary>Back to frame 0 without changing the picture.</summary>
    public void Stop() => (curFrame, IsPlaying) = (0, false);

    public void Rewind()
    {
        curFrame = 0;
        ShowFrame();
        Play();
    }

    /// <summary>Loads the named sprites, in order, from the atlas at <paramref name="filePath"/>; a missing one is an empty frame.</summary>
    public void InitSprits(string filePath, List<string>? spriteNames)
    {
        SpriteFrames = [];
        ReleaseAtlas();
        atlasLoader = LoaderFactory.LoadAtlas(string.Format(AtlasPathFormat, filePath, "png"), LoaderMode.Sync);
        foreach (var name in spriteNames ?? []) SpriteFrames.Add(atlasLoader?.GetSprite(name));
    }

    protected override void Awake() => imageSource = GetComponent<Image>();

    protected override void OnEnable()
    {
        IsPlaying = false;
        if (!AutoPlay) return;
        if (PlayFromStart && FrameCount > 0)
        {
            curFrame = 0;
            ShowFrame();
        }
        delta = 0;
        Play();
    }

    protected override void Update()
    {
        if (!IsPlaying || FrameCount == 0) return;
        delta += Time.DeltaTime;
        if (delta <= 1 / FPS) return;
        delta = 0;
        Step();
    }

    protected override void OnDestroy() => ReleaseAtlas();

    private void Step()
    {
        var next = curFrame + (Foward ? 1 : -1);
        if (next >= FrameCount || next < 0)
        {
            if (!Loop)
            {
                IsPlaying = false;
                return;
            }
            next = next < 0 ? FrameCount - 1 : 0;
        }
        curFrame = next;
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (imageSource is not null && curFrame < FrameCount) imageSource.Sprite = SpriteFrames[curFrame];
    }

    private void ReleaseAtlas()
    {
        if (atlasLoader is not null) LoaderFactory.ReleaseLoader(atlasLoader);
        atlasLoader = null;
    }
}
