using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Bars;

/// <summary>Feeds a progress-driven transition; a change smaller than <see cref="MinOffset"/> is not written.</summary>
[StoredType("UITransHelperProgress")]
public sealed class UITransHelperProgress : UITransHelperBase
{
    public const float MinOffset = 0.001f;

    private static readonly int ProgressId = ShaderPropertyIds.Of(UIMaterialProgressBase.ProgressProperty);

    /// <summary>The progress last written; it survives hiding, which writes 0 without changing it.</summary>
    public float curProgress { get; private set; } = -1f;

    public void SetProgress(float progress)
    {
        if (mat is null || Math.Abs(curProgress - progress) < MinOffset) return;
        mat.SetFloat(ProgressId, progress);
        curProgress = progress;
    }

    protected override void SetProperty()
    {
    }

    protected override void ResetProperty() => mat!.SetFloat(ProgressId, 0f);
}
