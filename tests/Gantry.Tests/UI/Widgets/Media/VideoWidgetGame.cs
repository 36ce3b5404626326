using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.Video;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Tests.Util;
using Gantry.Tools.Build;
using Gantry.UI.Widgets.Media;

namespace Gantry.Tests.UI.Widgets.Media;

/// <summary>
/// The video package booted headless: the resource index linked to the packaged list, the main Lua
/// state with every binding, a recording sound output and the engine's log. Makes widgets on
/// objects with a player and a display (or, for the material widget, a raw image and a material output).
/// </summary>
public sealed class VideoWidgetGame : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TempFolder documents = new();

    public VideoWidgetGame(VideoWidgetMedia media)
    {
        Host = new HeadlessHost(new AppOptions { DocumentsFolder = documents.Path, PackageFolder = media.Package }, 1f / 30f);
        Log = EngineLog.Capture();
        ResModule.Init();
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(media.Package, "bundles", "android", ContentBuilder.PackagedFileList)))!;
        Index.InitWithPatchInfo(ProviderType.App, packaged);
        Index.LinkAll(packaged);
        AudioOutputs.Current = Sound;
        LuaModule.Instance!.PreInit();
        Lua = LuaModule.Instance.lua!;
        Lua.DoString("calls = {} ends = 0 texts = {} function onEnd() ends = ends + 1 end function onText(text) texts[#texts + 1] = text end");
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public LuaState Lua { get; }

    public RecordingAudioOutput Sound { get; } = new();

    public ResProviderManager Index => ResProviderManager.Instance!;

    public IEnumerable<string> Errors => Log.Errors.Select(entry => entry.Message);

    /// <summary>How often the script's end callback "onEnd" ran.</summary>
    public int Ends => Convert.ToInt32(Lua.GetPath("ends"));

    /// <summary>The subtitle texts the script's "onText" received, in order.</summary>
    public List<string> Texts
    {
        get
        {
            using var table = Lua.GetTable("texts")!;
            return Enumerable.Range(1, table.Length).Select(i => (string)table.RawGet(i)!).ToList();
        }
    }

    public LuaFunction Function(string name) => Lua.GetFunction(name)!;

    /// <summary>A widget on an object with a player and, below it, a display.</summary>
    public UIVideoPlayer NewWidget(string name = "Video")
    {
        var holder = new SceneObject(name);
        holder.AddComponent<MediaPlayer>();
        Below(holder, "Display").AddComponent<VideoDisplay>();
        return holder.AddComponent<UIVideoPlayer>();
    }

    /// <summary>A material widget on an object with a player and a material output, showing on a raw image below it.</summary>
    public MaterialVideoPlayer NewMaterialWidget()
    {
        var holder = new SceneObject("MaterialVideo");
        holder.AddComponent<MediaPlayer>();
        holder.AddComponent<ApplyToMaterial>();
        var image = Below(holder, "Image").AddComponent<RawImage>();
        var widget = holder.AddComponent<MaterialVideoPlayer>();
        widget.VideoImg = image;
        return widget;
    }

    private static SceneObject Below(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    public bool StepUntil(Func<bool> condition) => Host.StepUntil(condition, Patience);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        documents.Dispose();
    }
}
