namespace Gantry.MapEditor.Data;

// The member names are the editor's display texts; maps store the 32-bit values.

public enum EMapMode { 进攻 = 1, 同步PVP = 10, 塔防 = 20, 异步PVP地图模板 = 30 }

public enum EMapDir { 横向X = 1, 纵向Y = 2 }

public enum EPVELeaderMode { 默认进攻主角 = 0, 护送主角 = 1 }

public enum ELeaderNodeType { 普通 = 0, 小 = 1, 大 = 2 }

public enum ESummonTriggerType { 主角停留点 = 0, Boss停留点 = 1, 供被动触发 = 2 }

public enum EPVPCamp { 无 = 0, 蓝_PVE玩家方 = 1, 红_PVE怪物方 = 2 }

public enum EMapArea { 白模 = 1, 替换 = 2, 禁止放置 = 3, 玩家布置区 = 4, PVP预部署区域_蓝 = 5, PVP预部署区域_红 = 6 }

public enum ESceneArea { 场景障碍 = 3 }

public enum ERangType { 圆 = 0, 扇形 = 1 }

public enum EShowType { 关闭 = 0, 选中显示 = 1, 常驻显示 = 2 }

public enum ERecommendRangType { 默认 = 0, 优先推荐 = 1, 刺客推荐 = 5, PVP_1 = 2, PVP_2 = 3, PVP_3 = 4 }

public enum EMonsterSummonPosType { 默认0类型 = 0, 预留1类型 = 1 }

public enum BuildSpace { Ground = 0, GroundSurface = 1, Sky = 2 }

/// <summary>Unit careers. The medic shares the sniper's stored value 4, as stored maps hold it, so the two cannot be told apart.</summary>
public enum ECareer
{
    None = 0,
    重盾1 = 1,
    突击2 = 2,
    火力3 = 3,
    狙击4 = 4,
    医疗5 = 4,
    工程6 = 6,
    刺客7 = 7,
}

public enum EEnemyFreshMode { 固定时间 = 1, 上一波结束 = 2 }

public enum EModelMat { 石质_白_ID1 = 1, 钢板_ID2 = 2, 特殊金属_ID3 = 3 }

public enum EEnemyType { 正常 = 1, 建筑物类 = 2 }

public enum EMapObjectType { 路障 = 0, 盒状掩体 = 101, 片状掩体 = 102 }

public enum EObjSize { _1X1 = 1001, _1X2 = 1002, _1X3 = 1003, _2x2 = 2002, _2x3 = 2003, _3x3 = 3003 }

public enum EDestructType { 不可破坏 = 0, 可破坏_血量 = 1 }

public enum EDestructLevel { 默认_1 = 1 }

public enum EMachineType { 激活_不可反转阵营 = 1, 占领_可改变阵营 = 2 }

public enum EMachineTarget { 满能量 = 0, 死亡 = 1 }

public enum EMachineTargetEvent { Null = 0, 移除关联陷阱 = 1 }
