using System.Text;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Resource;
using Gantry.Runtime;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Languages;

/// <summary>
/// The localized resources: one map per language ("Config/Res_{0}Map") from an ordinary resource
/// path to its variant in that language, which the loader factory uses to swap every requested
/// path; and the resource files that belong to one language only, for the download engine.
/// </summary>
public sealed class LocalizationManager : DestroyableSingleton<LocalizationManager>
{
    public const string EditorLangResEnableKey = "EditorLangResEnableKey";
    public const string kResMapPath = "Config/Res_{0}Map";

    private readonly Dictionary<string, LangAssetMap> _allLangAssetMap = new(StringComparer.Ordinal);
    private Dictionary<string, HashSet<string>> _langResSets = new(StringComparer.Ordinal);
    private HashSet<string> _allLangResWithExtend = new(StringComparer.Ordinal);
    private HashSet<string> _curLangResWithExtend = new(StringComparer.Ordinal);
    private HashSet<string> _rootsHasLocalized = new(StringComparer.Ordinal);
    private HashSet<string> _rootsLocalized = new(StringComparer.Ordinal);
    private LangAssetMap _curAssetMap = new();

    /// <summary>The editor switch for language resources; nothing at run time depends on it.</summary>
    public static bool langResEnabledInEditor
    {
        get => Application.RequireCurrent().Preferences.GetInt(EditorLangResEnableKey) == 1;
        set => Application.RequireCurrent().Preferences.SetInt(EditorLangResEnableKey, value ? 1 : 0);
    }

    /// <summary>The text-font manager, reset and set to the current language by <see cref="Init"/>; start-up plugs in the widgets' one.</summary>
    public ILanguageFonts? fonts { get; set; }

    /// <summary>Every base path some language localizes.</summary>
    public IReadOnlySet<string> rootsHasLocalized => _rootsHasLocalized;

    /// <summary>Every localized path.</summary>
    public IReadOnlySet<string> rootsLocalized => _rootsLocalized;

    /// <summary>
    /// For a path whose file name (without extension) ends in "_" plus one of <paramref name="codes"/>:
    /// true, that code, and the path without it (ui/logo_eng.png gives eng and ui/logo.png).
    /// </summary>
    public static bool GetOriginalFileName(string path, IEnumerable<string> codes, out string? code, out string? basePath)
    {
        (code, basePath) = (null, null);
        var slash = path.LastIndexOf('/');
        var fileName = path[(slash + 1)..];
        var extension = Path.GetExtension(fileName);
        var name = fileName[..^extension.Length];
        var underscore = name.LastIndexOf('_');
        if (underscore < 0) return false;
        code = name[(underscore + 1)..];
        if (!codes.Contains(code)) return false;
        basePath = path[..(slash + 1)] + name[..underscore] + extension;
        return true;
    }

    /// <summary>Loads the languages and the maps and follows the current language from now on.</summary>
    public void Init()
    {
        var languages = LanguageManager.Instance!;
        languages.LoadSupportedLangs();
        fonts?.Reset();
        fonts?.InitLanguage();
        LoadResMap();
        SetCurrentLanguage(languages.currentLanguage);
        languages.onCurrentChanged -= SetCurrentLanguage;
        languages.onCurrentChanged += SetCurrentLanguage;
    }

    public void LoadResMap()
    {
        InitLangAssetMap();
        InitLangSpecificRes();
    }

    /// <summary>Makes that language's map and file set current (empty ones when it has none); raises and stores nothing.</summary>
    public void SetCurrentLanguage(string code)
    {
        _curAssetMap = _allLangAssetMap.GetValueOrDefault(code) ?? new LangAssetMap();
        _curLangResWithExtend = _langResSets.GetValueOrDefault(code) ?? new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>The current language's variant of the path, looked up exactly; the path itself when there is none.</summary>
    /// <summary>A file's bytes through the resource index, by its lower-case path under the current language's name for it; null when the index does not place it.</summary>
    internal static byte[]? ReadIndexed(string path)
    {
        var key = path.ToLowerInvariant();
        return ResProviderManager.Instance?.ReadBytes(Instance?.GetLocalizedFile(key) ?? key);
    }

    public string GetLocalizedFile(string path) => _curAssetMap.map.GetValueOrDefault(path, path);

    public string GetLocalizedFileWithLanguage(string path, string code) =>
        _allLangAssetMap.TryGetValue(code, out var map) ? map.map.GetValueOrDefault(path, path) : path;

    /// <summary>True when the lower-cased path is a base path of some language's map.</summary>
    public bool HasLocalizedFile(string path) => _rootsHasLocalized.Contains(path.ToLowerInvariant());

    /// <summary>True for a file that belongs to some language but not to the current one.</summary>
    public bool NotCurrentLangRes(string file) => _allLangResWithExtend.Contains(file) && !_curLangResWithExtend.Contains(file);

    public HashSet<string> GetLangResByLang(string code) => _langResSets.GetValueOrDefault(code) ?? new HashSet<string>(StringComparer.Ordinal);

    public override void Destroy()
    {
        if (LanguageManager.Instance is { } languages) languages.onCurrentChanged -= SetCurrentLanguage;
    }

    /// <summary>Reads every supported language's map; one that is not a JSON object of texts is logged and left empty.</summary>
    private void InitLangAssetMap()
    {
        foreach (var code in LanguageManager.Instance!.supportedLanguages)
        {
            var path = string.Format(kResMapPath, code);
            _allLangAssetMap[code] = new LangAssetMap(ReadMap(path, ReadIndexed(path)));
        }
        _rootsHasLocalized = [.. _allLangAssetMap.Values.SelectMany(map => map.map.Keys)];
        _rootsLocalized = [.. _allLangAssetMap.Values.SelectMany(map => map.allLangRes)];
    }

    /// <summary>A missing or empty file is an empty map; so is a damaged one, with an error line, so start-up goes on without that language's variants.</summary>
    private static Dictionary<string, string> ReadMap(string path, byte[]? bytes)
    {
        var text = bytes is null ? "" : Encoding.UTF8.GetString(bytes);
        if (text.Trim().Length == 0) return new Dictionary<string, string>(StringComparer.Ordinal);
        var map = ReadTexts(text, out var problem);
        if (map is not null) return map;
        EngineLog.Error($"{path} is not a JSON object of texts ({problem}); the language has no localized files");
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private static Dictionary<string, string>? ReadTexts(string text, out string? problem)
    {
        JObject members;
        try
        {
            members = JObject.Parse(text);
        }
        catch (JsonReaderException e)
        {
            problem = e.Message;
            return null;
        }
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in members.Properties())
        {
            if (member.Value.Type != JTokenType.String)
            {
                problem = $"the variant of {member.Name} is not a text";
                return null;
            }
            map[member.Name] = member.Value.Value<string>()!;
        }
        problem = null;
        return map;
    }

    private void InitLangSpecificRes()
    {
        _langResSets = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        _allLangResWithExtend = new HashSet<string>(StringComparer.Ordinal);
        var bundles = AssetBundleManager.Instance;
        var index = ResProviderManager.Instance;
        if (!ResConfig.isLoadFromBundle || bundles is null || index is null) return;
        bundles.GetDepAndReverseDep(out var dep, out var reverseDep);
        var roots = RootFiles(bundles, index);
        Prune(roots, reverseDep);
        var all = new LangFileExtender(roots, dep, reverseDep).Extend().ToHashSet(StringComparer.Ordinal);
        foreach (var (code, files) in roots)
        {
            var set = new HashSet<string>(files, StringComparer.Ordinal);
            foreach (var root in files) set.UnionWith((dep.GetValueOrDefault(root) ?? []).Where(all.Contains));
            _langResSets[code] = set;
            _allLangResWithExtend.UnionWith(set);
        }
    }

    /// <summary>Per language, the files all of whose assets are localized variants of it (a file can belong to several).</summary>
    private Dictionary<string, HashSet<string>> RootFiles(AssetBundleManager bundles, ResProviderManager index)
    {
        var roots = _allLangAssetMap.Keys.ToDictionary(code => code, _ => new HashSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        foreach (var file in index.GetFiles())
        {
            IEnumerable<string> assets = ResConfig.IsBundleFile(file)
                ? bundles.GetAssetsInBundlePack(file) ?? [ResConfig.GetAssetPathFromBundle(file)]
                : [file];
            var languages = new HashSet<string>(StringComparer.Ordinal);
            var specific = false;
            foreach (var asset in assets)
            {
                var of = _allLangAssetMap.Where(pair => pair.Value.allLangRes.Contains(asset)).Select(pair => pair.Key).ToList();
                specific = of.Count > 0;
                if (!specific) break;
                languages.UnionWith(of);
            }
            if (!specific) continue;
            foreach (var code in languages) roots[code].Add(file);
        }
        return roots;
    }

    /// <summary>Drops from each language the root files that some bundle outside that language's roots needs.</summary>
    private static void Prune(Dictionary<string, HashSet<string>> roots, Dictionary<string, HashSet<string>> reverseDep)
    {
        foreach (var files in roots.Values)
        {
            var needed = files.Where(file => (reverseDep.GetValueOrDefault(file) ?? []).Any(user => !files.Contains(user))).ToList();
            files.ExceptWith(needed);
        }
    }
}
