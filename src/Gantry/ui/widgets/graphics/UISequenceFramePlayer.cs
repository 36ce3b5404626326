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
/// Plays a numbered sequence of textures (hero animation frames) once on the raw image of its
/// object, at <see cref="FPS"/> on the unscaled fixed clock, and calls the end callback when the
/// last frame shows. Frame 0 stays for two steps, each later frame for one. The textures and their
/// loaders are held until <see cref="ReleaseResources"/> or the next <see cref="SetImages"/>.
/// </summary>
[StoredType("UISequenceFramePlayer")]
[LuaExport(MarkedOnly = true)]
public sealed class UISequenceFramePlayer : Behaviour
{
    public const string FolderFormat = "UI/GUIRes/NoAlpha/HeroFrameSequence/{0}";
    public const string FrameFormat = "{0}/{1}{2}.png";

    // Fixed steps add up in floating point; a frame due on a step must not slip to the next one.
    private const float StepTolerance = 1e-4f;

    private readonly List<TextureLoader> loaders = [];
    private readonly List<Texture> frameTextures = [];
    private RawImage? rawImage;
    private Action? endCallback;
    private float startPlayTime;
    private float frameStepTime;

    [Stored("FPS")]
    [LuaMember]
    public float FPS { get; set; } = 10f;

    public int curFrame { get; private set; }

    public bool isPlaying { get; private set; }

    public IReadOnlyList<Texture> Frames => frameTextures;

    /// <summary>Loads frames 0 to <paramref name="totalCount"/> - 1 of the folder; a frame that does not load is left out with a warning.</summary>
    [LuaMember]
    public void SetImages(string folderPath, int totalCount, Action? callback)
    {
        endCallback = callback;
        ReleaseResources();
        var folder = string.Format(FolderFormat, folderPath);
        for (var i = 0; i < totalCount; i++)
        {
            var path = string.Format(FrameFormat, folder, folderPath, i);
            var loader = LoaderFactory.LoadTexture(path, LoaderMode.Sync);
            if (loader?.Asset is { } texture)
            {
                loaders.Add(loader);
                frameTextures.Add(texture);
                continue;
            }
            EngineLog.Warning($"UISequenceFramePlayer: frame {path} did not load; the sequence goes on without it.", this);
            LoaderFactory.ReleaseLoader(loader);
        }
    }

    [LuaMember]
    public void Play()
    {
        curFrame = 0;
        frameStepTime = FPS > 0 ? 1 / FPS : 0;
        isPlaying = true;
    }

    [LuaMember]
    public void Stop() => isPlaying = false;

    [LuaMember]
    public void StopWhenEnd()
    {
        isPlaying = false;
        endCallback?.Invoke();
    }

    [LuaMember]
    public void ReleaseResources()
    {
        frameTextures.Clear();
        foreach (var loader in loaders) LoaderFactory.ReleaseLoader(loader);
        loaders.Clear();
    }

    [LuaMember]
    public void TestCase()
    {
        SetImages("ultra", 34, null);
        Play();
    }

    protected override void Start() => rawImage = GetComponent<RawImage>();

    protected override void FixedUpdate()
    {
        if (!isPlaying || frameTextures.Count == 0 || rawImage is null) return;
        var now = Time.FixedUnscaledElapsed;
        if (curFrame == 0) startPlayTime = now;
        else if (now - startPlayTime + StepTolerance < (curFrame + 1) * frameStepTime) return;
        rawImage.Texture = frameTextures[curFrame];
        if (++curFrame < frameTextures.Count) return;
        StopWhenEnd();
    }
}
