using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>The editor settings: placement colours, the design sheets' locations and what every new mode map starts with.</summary>
[StoredType("Settings")]
public sealed class Settings : DataAsset
{
    [Stored] public string? zarvoHelpLink;
    [Stored] public Color legalPlace = new(0, 1, 0, 1);
    [Stored] public Color illegalPlace = new(1, 0, 0, 1);
    [Stored] public Color commonColor = new(0.4f, 1, 1, 1);
    [Stored] public float commonWith = 2;
    [Stored] public Color coverColorAttack = new(0.4f, 1, 1, 1);
    [Stored] public Color coverColorHit = new(1, 0.1992f, 0.09f, 1);
    [Stored] public Color targetColor = new(0, 0.46f, 1, 1);
    [Stored] public string? mapObjectDir;
    [Stored] public List<string> monsterExcelPath = [];
    [Stored] public string? monsterTableSheet;
    [Stored] public string? battleExtraExcelPath;
    [Stored] public string? trapSheet;
    [Stored] public string? asyncHeroExcelPath;
    [Stored] public string? asyncHeroSheet;
    [Stored] public int sceneAreaPiece = 10;
    [Stored] public float coverRate;
    [Stored] public List<int> initTraps = [];
    [Stored] public List<string> initBunkerGroup = [];

    /// <summary>Reads as ""; writing a group name adds it to <see cref="initBunkerGroup"/> once.</summary>
    public string addInitBunkerGroup
    {
        get => "";
        set
        {
            if (!initBunkerGroup.Contains(value)) initBunkerGroup.Add(value);
        }
    }
}

/// <summary>A holder of one colour.</summary>
[StoredType("ColorContainer")]
public sealed class ColorContainer
{
    [Stored] public Color color;
}
