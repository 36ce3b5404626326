using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Render;

/// <summary>A blur's levels (0 to 4), the tint of its first level and the strength of each level; changes below a squared distance of 1e-10 are ignored.</summary>
[LuaExport]
public sealed class VurnBlurSetting : VurnRenderPassSetting
{
    public const int MaxLevels = 4;
    private const float Epsilon = 1e-10f;
    private static int levelsWarned;

    private int _iteration;
    private Color _tintColor = Color.White;
    private Vector4 _blurIntensity = Vector4.One;

    /// <summary>Levels to run, kept within 0..4 (a value out of range is reported once).</summary>
    public int iteration
    {
        get => _iteration;
        set
        {
            var kept = Math.Clamp(value, 0, MaxLevels);
            if (kept != value && Interlocked.Exchange(ref levelsWarned, 1) == 0)
                EngineLog.Warning($"A blur of {value} levels is outside 0..{MaxLevels}; {kept} are run");
            Change(ref _iteration, kept);
        }
    }

    public Color tintColor
    {
        get => _tintColor;
        set
        {
            var delta = new Vector4(value.R - _tintColor.R, value.G - _tintColor.G, value.B - _tintColor.B, value.A - _tintColor.A);
            if (delta.LengthSquared() < Epsilon) return;
            _tintColor = value;
            _isDirty = true;
        }
    }

    public Vector4 blurIntensity
    {
        get => _blurIntensity;
        set
        {
            if (Vector4.DistanceSquared(value, _blurIntensity) < Epsilon) return;
            _blurIntensity = value;
            _isDirty = true;
        }
    }

    /// <summary>
    /// Levels and strengths from a whole level count, a strength and a blend: a = levels x blend;
    /// level k has strength clamp(a - k, 0, 1) x strength and runs when that share is above 0.
    /// </summary>
    public void SetIntensityAndIteration(int levels, float intensity, float blend)
    {
        var a = levels * blend;
        Span<float> shares = stackalloc float[MaxLevels];
        var running = 0;
        for (var k = 0; k < MaxLevels; k++)
        {
            shares[k] = Math.Clamp(a - k, 0, 1);
            if (shares[k] > 0) running++;
        }
        blurIntensity = new Vector4(shares[0], shares[1], shares[2], shares[3]) * intensity;
        Change(ref _iteration, running);
    }
}
