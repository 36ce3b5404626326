using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Loop;

namespace Gantry.Engine.UI.TextMesh;

/// <summary>
/// The text-mesh library's settings of one engine: the default font asset, the global fallback
/// list, and the "font properties changed" broadcast after which every text lays itself out again.
/// </summary>
public sealed class TextMeshSettings
{
    private static readonly ConditionalWeakTable<FrameLoop, TextMeshSettings> SettingsByEngine = [];
    private readonly HashSet<int> reportedMissing = [];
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

    public event Action? FontPropertiesChanged;

    /// <summary>Tells every text that fonts or fallbacks changed, so each lays itself out again.</summary>
    public void NotifyFontPropertiesChanged() => FontPropertiesChanged?.Invoke();

    internal void ReportMissing(int codepoint)
    {
        if (reportedMissing.Add(codepoint))
            EngineLog.Warning($"Text: no font in the chain has U+{codepoint:X4}; it is drawn as the default font's missing-glyph box");
    }
}
