using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Loop;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Bars;

/// <summary>
/// Starts a time-driven grid transition when shown: speed, range, split and a grid whose column count
/// follows the rect's aspect, then the start time (time since the scene loaded); hiding clears the start.
/// </summary>
[StoredType("UITransHelperTime")]
public sealed class UITransHelperTime : UITransHelperBase
{
    private static readonly int BeginTimeId = ShaderPropertyIds.Of("_BeginTime");
    private static readonly int SpeedId = ShaderPropertyIds.Of("_Speed");
    private static readonly int RowId = ShaderPropertyIds.Of("_Row");
    private static readonly int ColId = ShaderPropertyIds.Of("_Col");
    private static readonly int RangeId = ShaderPropertyIds.Of("_Range");
    private static readonly int OneMinusSplitId = ShaderPropertyIds.Of("_OneMinusSplit");

    [Stored]
    public float speed = 1f;

    [Stored]
    public int row = 10;

    [Stored]
    public float range = 2.5f;

    [Stored]
    public float split = 0.5f;

    public int col { get; private set; }

    protected override void SetProperty()
    {
        mat!.SetFloat(SpeedId, speed);
        UpdateGrid();
        mat.SetInt(RowId, row);
        mat.SetInt(ColId, col);
        mat.SetFloat(RangeId, range);
        mat.SetFloat(OneMinusSplitId, 1f - split);
        mat.SetFloat(BeginTimeId, Time.SinceSceneLoad);
    }

    protected override void ResetProperty() => mat!.SetFloat(BeginTimeId, 0f);

    private void UpdateGrid()
    {
        if (row < 2) row = 1;
        var aspect = SceneObject.RectTransform is { } rect && rect.Rect.Height != 0 ? rect.Rect.Width / rect.Rect.Height : 1f;
        var columns = (int)(aspect * row);
        col = columns < 2 ? 1 : columns;
    }
}
