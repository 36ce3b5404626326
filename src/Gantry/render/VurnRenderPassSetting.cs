using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Lua;

namespace Gantry.Render;

/// <summary>
/// Where a pass of the family reads and writes, at which event it runs and by how much its target
/// is smaller than the camera's. Each property marks the setting dirty only when its value changes;
/// the pass applies a dirty or new setting when it is next added to a camera.
/// </summary>
[LuaExport]
public class VurnRenderPassSetting
{
    private const float MinDownscale = 1;
    private const float MaxDownscale = 16;
    private static int downscaleWarned;

    protected UnionTextureConst.RenderTargetType _passSourceType;
    protected UnionTextureConst.RenderTargetType _passTargetType;
    protected string[] _targets = [];
    protected int _passEvent = RenderPassEvent.AfterRenderingSkybox;
    protected float _downscale = 2;
    protected bool _isDirty = true;

    public string source { get; set; } = "";

    public UnionTextureConst.RenderTargetType passSourceType
    {
        get => _passSourceType;
        set => Change(ref _passSourceType, value);
    }

    public UnionTextureConst.RenderTargetType passTargetType
    {
        get => _passTargetType;
        set => Change(ref _passTargetType, value);
    }

    /// <summary>The first name is the texture drawn into; the others are aliases it is bound under. Null means no names.</summary>
    public string[] targets
    {
        get => _targets;
        set
        {
            var names = value ?? [];
            if (names.AsSpan().SequenceEqual(_targets)) return;
            _targets = [.. names];
            _isDirty = true;
        }
    }

    /// <summary>The event the pass runs at, kept within the pipeline's range.</summary>
    public int passEvent
    {
        get => _passEvent;
        set => Change(ref _passEvent, RenderPassEvent.Clamp(value));
    }

    /// <summary>The divisor of the target's size against the camera's, kept within 1..16 (a value out of range is reported once).</summary>
    public float downscale
    {
        get => _downscale;
        set
        {
            var kept = float.IsNaN(value) ? MinDownscale : Math.Clamp(value, MinDownscale, MaxDownscale);
            if (kept != value && Interlocked.Exchange(ref downscaleWarned, 1) == 0)
                EngineLog.Warning($"Downscale {value} is outside {MinDownscale}..{MaxDownscale}; {kept} is used");
            Change(ref _downscale, kept);
        }
    }

    public bool isDirty
    {
        get => _isDirty;
        set => _isDirty = value;
    }

    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _isDirty = true;
    }
}
