using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.TextMesh;
using Gantry.Entity;
using Gantry.Lua;
using Gantry.UI.Widgets.Anim;
using Gantry.Util.Tools;

namespace Gantry.UI.Widgets.BattleNum;

/// <summary>
/// One damage number: placed at the next spot of the numbers' spread over a square near its
/// owner's head (mirrored for the left side), tilted by the hit's angle, it plays its start clip,
/// holds, plays its end clip and goes back to its pool through its owner (or straight to the pool
/// once the owner is gone).
/// </summary>
[StoredType("UIBattleNum")]
[LuaExport(MarkedOnly = true)]
public sealed class UIBattleNum : Behaviour
{
    [Stored] public BATTLE_NUM_TYPE_COMMON ShowType;
    [Stored] public TextMeshText? numText;
    [Stored] public TextMeshText? numText2;
    [Stored] public Vector2 posInit;
    [Stored] public float posInitOffset;
    [Stored] public float timeWait;
    [Stored] public string? aniStartMid;
    [Stored] public string? aniEndMid;
    [Stored] public string? aniStartLeft;
    [Stored] public string? aniEndLeft;
    [Stored] public string? aniEndLeftReplace;
    [Stored] public string? aniStartRight;
    [Stored] public string? aniEndRight;
    [Stored] public string? aniEndRightReplace;
    [Stored] public bool setLowTop;
    [Stored] public bool rotationAttack = true;
    [Stored] public Transform? transUnRotateNormal;
    [Stored] public Vector2 randomCenterOffset;
    [Stored] public float maxAngle = 60;

    private readonly ClipChain waitC;

    public UIBattleNum() => waitC = new ClipChain(Clear);

    public string? numPath { get; private set; }

    public Vector2 randomCenter { get; private set; }

    public float randomSize { get; private set; }

    public UIAni2? ani { get; private set; }

    public string? aniStart { get; private set; }

    public string? aniEnd { get; private set; }

    public float waitTime { get; private set; } = 0.1f;

    public TopNumAux? mController { get; private set; }

    /// <summary>Whether the clip chain is running.</summary>
    public bool IsPlaying => waitC.IsRunning;

    /// <summary>Shows the value, chooses the side's clips and the placement, and places the number.</summary>
    [LuaMember]
    public void InitNum(TopNumAux? owner, string path, int value, bool isLeft, float rotation)
    {
        mController = owner;
        numPath = path;
        var text = IntegerToString.GetStringValue(value);
        var sided = ShowType == BATTLE_NUM_TYPE_COMMON.YES;
        var left = isLeft && sided;
        var angle = sided && rotationAttack ? rotation : 0;
        if (numText is not null) numText.Text = text;
        if (numText2 is not null) numText2.Text = text;
        ChooseClips(left, MathF.Abs(angle) > maxAngle);
        randomSize = posInitOffset;
        waitTime = timeWait;
        randomCenter = left ? posInit with { X = -posInit.X } : posInit;
        if (transUnRotateNormal is not null) transUnRotateNormal.LocalRotation = Rotations.Euler(0, 0, -angle);
        Transform.LocalRotation = Rotations.Euler(0, 0, angle);
        setNumPosition(owner);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Places the number around its owner's head and keeps it over that point.</summary>
    public void setNumPosition(TopNumAux? owner)
    {
        var anchor = BattleNumPlacement.HeadOf(EngineObject.IsAlive(owner) ? owner! : this).Position;
        if (setLowTop) anchor.Y = anchor.Y * 2 / 3;
        var offset = BattleNumPlacement.RandomOffset(randomCenterOffset, randomCenter, randomSize);
        BattleNumPlacement.Place(Transform, anchor, offset);
        SetWorldConstraint(true, anchor, offset.X, offset.Y, null);
    }

    /// <summary>Sets up the follow constraint: over <paramref name="follow"/>, or over the fixed anchor without one; inactive: only disabled.</summary>
    public void SetWorldConstraint(bool active, Vector3 anchor, float offsetX, float offsetY, Transform? follow) =>
        BattleNumPlacement.Follow(SceneObject, active, anchor, new Vector2(offsetX, offsetY), follow);

    /// <summary>Start clip, hold, end clip; then the number is released.</summary>
    [LuaMember]
    public void PlayAni()
    {
        ani ??= GetComponent<UIAni2>();
        waitC.Start(ani, (aniStart, 0), (null, waitTime), (aniEnd, 0));
    }

    /// <summary>Stops the chain and gives the number back.</summary>
    [LuaMember]
    public void Clear()
    {
        waitC.Stop();
        var path = numPath ?? "";
        if (EngineObject.IsAlive(mController)) mController!.NumPlayEnd(this, path);
        else BattleNumberPools.Current?.GiveBattleNumber(path, SceneObject);
    }

    protected override void Update() => waitC.Tick(Time.DeltaTime);

    protected override void OnDisable()
    {
        if (waitC.IsRunning) Clear();
    }

    private void ChooseClips(bool left, bool steep)
    {
        aniStart = Pick(left ? aniStartLeft : aniStartRight, aniStartMid);
        aniEnd = Pick(left ? aniEndLeft : aniEndRight, aniEndMid);
        if (steep) aniEnd = Pick(left ? aniEndLeftReplace : aniEndRightReplace, aniEnd);
    }

    private static string? Pick(string? preferred, string? fallback) => string.IsNullOrEmpty(preferred) ? fallback : preferred;
}
