using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Loop;

namespace Gantry.Engine.UI.TextMesh;

/// <summary>
/// The text-mesh library's settings of one engine: the default font asset, the global fallback
/// list, the "font properties changed" broadcast after which every text lays itself out again, and
/// the sprite assets that inline sprites name.
/// </summary>
public sealed class TextMeshSettings
{
    private static readonly ConditionalWeakTable<FrameLoop, TextMeshSettings> SettingsByEngine = [];
    private readonly HashSet<int> reportedMissing = [];
    private readonly Dictionary<string, TextMeshSpriteAsset?> answeredSpriteAssets = new(StringComparer.Ordinal);
    private TextMeshFontAsset? defaultFontAsset;

    private TextMeshSettings()
    {
    }

    /// <summary>The settings of the engine running on this thread.</summary>
    public static TextMeshSettings Current => SettingsByEngine.GetValue(FrameLoop.RequireCurrent(), _ => new TextMeshSettings());

    /// <summary>The font of texts that have none, and the last font searched for a glyph; the machine's CJK font until set.</summary>
    public TextMeshFontAsset DefaultFontAsset
    {
        get => defaultFontAsset ??= new TextMeshFontAsset(FontFace.Default, "Default");
        set => defaultFontAsset = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Searched, in order, for characters that a text's font and its fallback table lack.</summary>
    public List<TextMeshFontAsset> FallbackFontAssets { get; } = [];

    /// <summary>The sprite asset of "&lt;sprite=N&gt;" and "&lt;sprite name=x&gt;" tags.</summary>
    public TextMeshSpriteAsset? DefaultSpriteAsset { get; set; }

    /// <summary>Answers a sprite asset name no text has met before; each name is asked once, and its answer (null too) kept.</summary>
    public Func<string, TextMeshSpriteAsset?>? SpriteAssetRequest { get; set; }

    // A list, not a delegate chain: every text joins and leaves as it is switched on and off, and
    // combining delegates would allocate each time.
    private readonly List<Action> fontListeners = [];

    public event Action? FontPropertiesChanged
    {
        add
        {
            if (value is not null) fontListeners.Add(value);
        }
        remove
        {
            if (value is null) return;
            var last = fontListeners.LastIndexOf(value);
            if (last >= 0) fontListeners.RemoveAt(last);
        }
    }

    /// <summary>Tells every text that fonts or fallbacks changed, so each lays itself out again.</summary>
    public void NotifyFontPropertiesChanged()
    {
        foreach (var listener in fontListeners.ToArray()) listener();
    }

    /// <summary>
    /// The sprite asset of that name (none: the default one). A name with "/", "\" or ".." is
    /// refused, since it is only ever a name, never a path.
    /// </summary>
    public TextMeshSpriteAsset? GetSpriteAsset(string? assetName)
    {
        if (assetName is null) return DefaultSpriteAsset;
        if (answeredSpriteAssets.TryGetValue(assetName, out var known)) return known;
        TextMeshSpriteAsset? answer = null;
        if (assetName.Contains('/') || assetName.Contains('\\') || assetName.Contains("..", StringComparison.Ordinal))
            EngineLog.Error($"Text: refused sprite asset name \"{assetName}\": a name may not hold \"/\", \"\\\" or \"..\"");
        else
            answer = SpriteAssetRequest?.Invoke(assetName);
        answeredSpriteAssets[assetName] = answer;
        return answer;
    }

    /// <summary>Forgets every answer about sprite asset names, so each name is asked again.</summary>
    public void ForgetSpriteAssets() => answeredSpriteAssets.Clear();

    internal void ReportMissing(int codepoint)
    {
        if (reportedMissing.Add(codepoint))
            EngineLog.Warning($"Text: no font in the chain has U+{codepoint:X4}; it is drawn as the default font's missing-glyph box");
    }
}
