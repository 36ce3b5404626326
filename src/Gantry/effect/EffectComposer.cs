using System.Collections;
using System.Globalization;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.Effect;

/// <summary>
/// Loads an effect's quality parts ("_part_l{n}.prefab", one per level up to the smaller of
/// <see cref="existLevel"/> and the effect level) under its object as children "Level_{n}", and
/// shows or hides them as the effect level changes. The template path and the highest level loaded
/// are stored, so the instances cloned from the container carry them; a composer whose effect level
/// rises above what it loaded loads the missing parts itself.
/// </summary>
[StoredType("EffectComposer")]
[LuaExport]
public sealed class EffectComposer : Behaviour
{
    public const string LevelNodePrefix = "Level_";
    private const string TemplateExtension = ".prefab";

    /// <summary>The highest level that has a part; parts 0 to this exist.</summary>
    [Stored]
    public int existLevel { get; set; }

    /// <summary>The effect path the parts are named after.</summary>
    [Stored]
    public string m_OriPath { get; set; } = "";

    /// <summary>The highest level asked for so far (-1 none); parts up to it are loaded or failed.</summary>
    [Stored]
    public int m_LoadedLevel { get; set; } = -1;

    public int m_CurLevel { get; private set; }
    public LoaderMode m_CurLoadMode { get; private set; } = LoaderMode.Async;
    public bool m_IsFinish { get; private set; }

    private bool m_Init;
    private readonly List<Action<SceneObject>> m_FinishCBList = [];
    private readonly Dictionary<int, FileLoader> m_Lv2FileLoader = [];
    private readonly Dictionary<int, Transform> m_Lv2Node = [];
    private Routine? m_LoadCor;
    private FileLoader? loading;
    private int targetLevel = -1;

    /// <summary>The part path of a level: the effect path with ".prefab" replaced by "_part_l{level}.prefab".</summary>
    public static string PartPath(string oriPath, int level) =>
        StripExtension(oriPath) + "_part_l" + level.ToString(CultureInfo.InvariantCulture) + TemplateExtension;

    /// <summary>The container path of an effect path.</summary>
    public static string ContainerPath(string oriPath) => StripExtension(oriPath) + "_container" + TemplateExtension;

    public IReadOnlyDictionary<int, Transform> LevelNodes => m_Lv2Node;

    /// <summary>Loads the parts up to the current effect level and calls <paramref name="finishCb"/> with this object when every one has completed, failed ones included.</summary>
    public void StartLoadPart(string oriPath, Action<SceneObject>? finishCb, LoaderMode loadMode)
    {
        Init();
        m_OriPath = oriPath;
        if (finishCb is not null) m_FinishCBList.Add(finishCb);
        m_CurLoadMode = loadMode;
        LoadUpTo(Math.Min(existLevel, m_CurLevel));
    }

    /// <summary>Finishes a running asynchronous part load now.</summary>
    public void FinishLoadingNow()
    {
        m_CurLoadMode = LoaderMode.Sync;
        if (m_LoadCor is null) return;
        m_LoadCor.Stop();
        m_LoadCor = null;
        if (LoadSteps()) Finish();
    }

    /// <summary>Shows the level nodes up to the new level, loading parts the composer has not loaded yet.</summary>
    public void OnEffectLevelChanged(int newLv, int oldLv)
    {
        Init();
        m_CurLevel = newLv;
        var top = Math.Min(existLevel, m_CurLevel);
        if (top > m_LoadedLevel && m_OriPath.Length > 0) LoadUpTo(top);
        ShowLevels();
    }

    /// <summary>Accepted for callers; parts follow the effect level only.</summary>
    public void OnGameQualityChanged(int newLevel, int oldLevel)
    {
    }

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        if (m_Lv2Node.Count == 0) FindLevelNodes();
    }

    protected override void OnDestroy()
    {
        m_LoadCor?.Stop();
        m_LoadCor = null;
        if (loading is not null) LoaderFactory.ReleaseLoader(loading);
        loading = null;
        foreach (var loader in m_Lv2FileLoader.Values) LoaderFactory.ReleaseLoader(loader);
        m_Lv2FileLoader.Clear();
        m_Lv2Node.Clear();
        m_IsFinish = false;
        m_FinishCBList.Clear();
        m_Init = false;
    }

    private void Init()
    {
        if (m_Init) return;
        m_Init = true;
        m_CurLevel = EffectFactory.GetEffectLevel();
        m_IsFinish = false;
    }

    private void FindLevelNodes()
    {
        for (var level = 0; level <= existLevel; level++)
        {
            if (Transform.Find(LevelNodeName(level)) is { } node) m_Lv2Node[level] = node;
        }
    }

    private void LoadUpTo(int top)
    {
        targetLevel = Math.Max(targetLevel, top);
        if (m_LoadCor is not null) return;
        if (LoadSteps())
        {
            Finish();
            return;
        }
        // The parts load on the hidden runner: the factory keeps the container inactive meanwhile.
        m_LoadCor = CoreRunner.GetRunner()?.StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        while (!LoadSteps()) yield return null;
        m_LoadCor = null;
        Finish();
    }

    /// <summary>Advances through the levels as far as the loads allow; true when every level up to the target has completed.</summary>
    private bool LoadSteps()
    {
        while (m_LoadedLevel < targetLevel)
        {
            var level = m_LoadedLevel + 1;
            loading ??= LoaderFactory.LoadFile(PartPath(m_OriPath, level), m_CurLoadMode);
            if (loading is null)
            {
                m_LoadedLevel = level;
                continue;
            }
            if (!loading.IsCompleted)
            {
                if (m_CurLoadMode != LoaderMode.Sync) return false;
                loading.StallUnitlAsyncFinish();
            }
            Attach(level, loading);
            loading = null;
            m_LoadedLevel = level;
        }
        return true;
    }

    private void Attach(int level, FileLoader loader)
    {
        m_Lv2FileLoader[level] = loader;
        if (!loader.IsSuccess || loader.GetClone(Transform) is not { } part) return;
        part.Name = LevelNodeName(level);
        m_Lv2Node[level] = part.Transform;
        part.SetActive(level <= Math.Min(existLevel, m_CurLevel));
    }

    private void Finish()
    {
        m_IsFinish = true;
        var callbacks = m_FinishCBList.ToArray();
        m_FinishCBList.Clear();
        foreach (var callback in callbacks) callback(SceneObject);
    }

    private void ShowLevels()
    {
        var top = Math.Min(existLevel, m_CurLevel);
        foreach (var (level, node) in m_Lv2Node)
        {
            var show = level <= top;
            if (IsAlive(node) && node.SceneObject.ActiveSelf != show) node.SceneObject.SetActive(show);
        }
    }

    private static string LevelNodeName(int level) => LevelNodePrefix + level.ToString(CultureInfo.InvariantCulture);

    private static string StripExtension(string path) =>
        path.EndsWith(TemplateExtension, StringComparison.Ordinal) ? path[..^TemplateExtension.Length] : path;
}
