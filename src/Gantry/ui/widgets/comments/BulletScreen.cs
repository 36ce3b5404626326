using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Time = Gantry.Engine.Loop.Time;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Comments;

/// <summary>
/// Flies comments across the screen from right to left on rows that never overlap: a row takes a
/// new comment once the previous one's tail and gap have moved in from the right edge, and a faster
/// comment behind a slower one waits so as not to catch it up. Comments that find no free row wait
/// in a ring of <see cref="TextQueueCapacity"/> (the oldest overwritten). Bullets are pooled and
/// moved directly on unscaled time, so they keep flying while the game is paused.
/// </summary>
[StoredType("BulletScreen")]
[LuaExport(MarkedOnly = true)]
public sealed partial class BulletScreen : Behaviour
{
    public const float BULLET_MIN_GAP = 15;
    public const float BULLET_MAX_GAP = 40;

    private readonly Dictionary<int, bool> typeShowRecord = [];
    private readonly List<Bullet> showingBullets = [];
    private Bullet[] moving = [];
    private BulletsCache? bCache;
    private CircularStringQueue? textQueue;

    /// <summary>Seconds a comment takes to cross the screen, before each row's spread.</summary>
    [Stored]
    public float DefaultDuartion { get; set; } = 15;

    /// <summary>Spread of the row durations, plus or minus this fraction of <see cref="DefaultDuartion"/>.</summary>
    [Stored]
    public float SpeedRandomRatio { get; set; } = 0.2f;

    [Stored]
    public int TextQueueCapacity { get; set; } = 100;

    /// <summary>Fraction of the design height the rows occupy, centred.</summary>
    [Stored]
    public float HeightScale { get; set; } = 0.9f;

    /// <summary>One bullet: an emoji text at its root and, for large emoji, a second one in "TextLargeEmoji".</summary>
    [Stored]
    public SceneObject? BulletPrefab { get; set; }

    [Stored]
    public int defaultRowCount { get; set; } = 12;

    public int TotalRowCount { get; private set; }

    /// <summary>Each row's crossing duration in seconds.</summary>
    public float[] RowSpeeds { get; private set; } = [];

    public RowInfo[] RowInfos { get; private set; } = [];

    /// <summary>Rows in use that take a comment now.</summary>
    public int AvaliableRawNum { get; private set; }

    public IReadOnlyList<Bullet> ShowingBullets => showingBullets;

    public IEnumerable<StringTypePair> WaitingComments => textQueue?.Entries() ?? [];

    /// <summary>Draws the row spreads, the row picks and the gaps; tests seed it.</summary>
    internal Random Dice { get; set; } = new();

    /// <summary>Adds a comment shown as the name followed by the content; an empty content is ignored.</summary>
    [LuaMember]
    public void AddBullet(string name, string content, int type, bool isLargeEmoji)
    {
        if (string.IsNullOrEmpty(content) || textQueue is null) return;
        typeShowRecord[type] = true;
        var comment = new StringTypePair(name ?? "", content, type, isLargeEmoji);
        if (CanShowNow) ShowInRow(comment, ChooseRow());
        else textQueue.Enqueue(comment);
    }

    /// <summary>Hides the moving comments of that type (they fly on unseen) and drops its waiting ones.</summary>
    [LuaMember]
    public void ClearByType(int type)
    {
        if (typeShowRecord.ContainsKey(type)) typeShowRecord[type] = false;
        foreach (var bullet in showingBullets)
        {
            if (bullet.type == type) bullet.Visible = false;
        }
        textQueue?.RemoveType(type);
    }

    /// <summary>Removes every comment, waiting or shown, and frees every row.</summary>
    [LuaMember]
    public void ClearAll()
    {
        StopAllRoutines();
        bCache?.Clear();
        textQueue?.Clear();
        showingBullets.Clear();
        foreach (var row in RowInfos)
        {
            row.preBullet = null;
            row.available = true;
        }
        foreach (var child in Transform.Children.ToArray()) Destroy(child.SceneObject);
        AvaliableRawNum = TotalRowCount;
    }

    /// <summary>
    /// Uses the first rows up to <paramref name="heightScale"/> of the laid-out band: comments in the
    /// dropped rows vanish at once. Rows keep the places they were laid out at; only the rows laid
    /// out when the screen woke exist, so the factor is kept within 0..1.
    /// </summary>
    [LuaMember]
    public void ChangeHeightRange(float heightScale)
    {
        var factor = float.IsNaN(heightScale) ? HeightScale : Math.Clamp(heightScale, 0, 1);
        if (factor != heightScale) EngineLog.Warning($"Bullet screen '{Name}': height range {heightScale} is outside 0..1; {factor} is used.", this);
        HeightScale = factor;
        var newCount = Math.Min(RowInfos.Length, (int)MathF.Ceiling(defaultRowCount * factor));
        for (var i = newCount; i < TotalRowCount; i++)
        {
            if (RowInfos[i].preBullet is { } last) last.Visible = false;
        }
        TotalRowCount = newCount;
        foreach (var bullet in showingBullets)
        {
            if (bullet.rowInfo!.row >= newCount) bullet.Visible = false;
        }
        AvaliableRawNum = RowInfos.Take(newCount).Count(static row => row.available);
        ShowWaitingWhileRowsFree();
    }

    protected override void Awake()
    {
        TotalRowCount = AvaliableRawNum = Math.Max(0, defaultRowCount);
        textQueue = new CircularStringQueue(Math.Max(1, TextQueueCapacity), allowOverride: true);
        if (BulletPrefab is null) EngineLog.Error($"Bullet screen '{Name}' has no bullet template; its comments wait unseen.", this);
        else bCache = new BulletsCache(BulletPrefab);
        LayOutRows();
    }

    // Comments queued while the screen was off fly as soon as it is on again.
    protected override void OnEnable() => ShowWaitingWhileRowsFree();

    protected override void OnDisable() => ClearAll();

    protected override void LateUpdate()
    {
        var count = showingBullets.Count;
        if (count == 0) return;
        if (moving.Length < count) moving = new Bullet[Math.Max(count, moving.Length * 2)];
        showingBullets.CopyTo(moving);
        var step = Time.UnscaledDeltaTime;
        var now = Time.UnscaledElapsed;
        var width = DesignWidth;
        for (var i = 0; i < count; i++)
        {
            if (moving[i].IsShowing) Move(moving[i], step, now, width);
        }
        Array.Clear(moving, 0, count);
    }

    private bool CanShowNow => AvaliableRawNum > 0 && bCache is not null && IsActiveAndEnabled;

    // The design size of the windows; until the UI factory has worked one out, the screen's own rect.
    private float DesignWidth => UIDesignSize.Width is > 0 and var width ? width : RectSize.X;

    private float DesignHeight => UIDesignSize.Height is > 0 and var height ? height : RectSize.Y;

    private System.Numerics.Vector2 RectSize => SceneObject.RectTransform?.Rect.Size ?? default;

    private void LayOutRows()
    {
        var height = DesignHeight;
        var top = (int)((1 - HeightScale) * -height * 0.5f);
        var step = TotalRowCount == 0 ? 0 : (int)(HeightScale * -height / TotalRowCount);
        RowInfos = new RowInfo[TotalRowCount];
        RowSpeeds = new float[TotalRowCount];
        for (var i = 0; i < TotalRowCount; i++)
        {
            RowInfos[i] = new RowInfo(this, i, top + i * step);
            var spread = (Dice.NextSingle() * 2 - 1) * SpeedRandomRatio;
            RowSpeeds[i] = DefaultDuartion + spread * DefaultDuartion;
        }
    }

    private void Move(Bullet bullet, float step, float now, float width)
    {
        bullet.X -= step * bullet.speed;
        if (bullet.trriger && bullet.X + bullet.Width + bullet.bulletGap < width)
        {
            bullet.trriger = false;
            FreeRow(bullet.rowInfo!);
        }
        if (bullet.nextBullet is { IsShowing: false } next && bullet.nextShowTime > 0 && now >= bullet.nextShowTime)
        {
            bullet.nextBullet = null;
            StartBullet(next);
        }
        if (now >= bullet.hideTime) ReturnBullet(bullet);
    }
}
