using System.Collections;
using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Materials;
using Gantry.Runtime;

namespace Gantry.Render.Shaders;

/// <summary>
/// Draws a tiny triangle at the far end of the main camera once per pass of every shader and
/// keyword combination, spread over frames within a draw budget and a time budget (checked after
/// each setting), so that every variant has been compiled and drawn once before the game needs it.
/// </summary>
public sealed class ShaderWarmup
{
    public const int DefaultMaxDrawPerFrame = 100;

    /// <summary>The frame's time budget when the frame rate asked for is below 1.</summary>
    public const float UnboundedFrameSeconds = 10f;

    private static readonly string[] skipKeywords = ["INSTANCING_ON", "PROCEDURAL_INSTANCING_ON"];
    private readonly Lazy<Mesh> dummyMesh = new(() => new Mesh(
        [new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(0, -1, 0)], [[0, 1, 2]],
        uv: [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1)], name: "ShaderWarmupTriangle"));

    private readonly List<DrawCallSetting> settings = [];
    private Routine? routine;

    public int maxDrawPerFrame { get; set; } = DefaultMaxDrawPerFrame;

    public int targetFrameRate { get; set; } = 1;

    public bool WarmUpCompleted { get; private set; }

    public int totalCount { get; private set; }

    public int doneCount { get; private set; }

    /// <summary>The seconds of real time one frame may spend drawing.</summary>
    public float FrameBudgetSeconds => targetFrameRate < 1 ? UnboundedFrameSeconds : 1f / targetFrameRate;

    /// <summary>
    /// Starts drawing, in order, one setting per shader without keywords and one per recorded
    /// combination (those of instancing left out). A warm-up under way is replaced.
    /// </summary>
    public void PrepareAllDrawCall(IEnumerable<Shader> shaders, ShaderVariantsRecord? record)
    {
        settings.Clear();
        foreach (var shader in shaders)
        {
            settings.Add(new DrawCallSetting(shader, []));
            if (record?.Get(shader.Name)?.keywordsCollection is not { } combinations) continue;
            foreach (var combination in combinations)
            {
                if (combination?.keywords is not { } keywords || keywords.Any(keyword => skipKeywords.Contains(keyword))) continue;
                settings.Add(new DrawCallSetting(shader, [.. keywords.Where(keyword => !string.IsNullOrEmpty(keyword))]));
            }
        }
        totalCount = settings.Count;
        doneCount = 0;
        // Lua polls this flag; a second warm-up must not read as finished before it is.
        WarmUpCompleted = false;
        routine?.Stop();
        routine = CoreRunner.GetRunner()?.StartRoutine(CoWarmUp());
    }

    /// <summary>Stops a warm-up under way.</summary>
    public void Stop()
    {
        routine?.Stop();
        routine = null;
    }

    private IEnumerator CoWarmUp()
    {
        var started = Time.Elapsed;
        Engine.Rendering.Cameras.Camera? camera;
        while ((camera = BaseCameraManager.Instance?.mainCamera) is null || !EngineObject.IsAlive(camera) || !camera.IsActiveAndEnabled) yield return null;
        var position = camera.Transform.Position + camera.Transform.Forward * (camera.FarClipPlane - 1);
        var frameStart = Time.RealtimeSinceStartup;
        var drawn = 0;
        Material? material = null;
        for (var index = 0; index < settings.Count; index++)
        {
            var setting = settings[index];
            material ??= new Material(setting.shader, "ShaderWarmup");
            for (var pass = 0; pass < setting.passCount; pass++)
            {
                material.Shader = setting.shader;
                SetKeywords(material, setting.keywords);
                if (material.SetPass(pass)) Graphics.DrawMeshNow(dummyMesh.Value, position, Quaternion.Identity);
            }
            drawn += setting.passCount;
            doneCount = index + 1;
            if (Time.RealtimeSinceStartup - frameStart <= FrameBudgetSeconds && drawn <= maxDrawPerFrame) continue;
            yield return null;
            frameStart = Time.RealtimeSinceStartup;
            drawn = 0;
        }
        WarmUpCompleted = true;
        if (doneCount != totalCount)
        {
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[ShaderWarmUp] doneCount[{0}] != totalCount[{1}]", doneCount, totalCount));
            doneCount = totalCount;
        }
        routine = null;
        EngineLog.Info(string.Concat("[WarmUp]", Time.Elapsed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            " WarmUpShaderTotalTime:", (Time.Elapsed - started).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "totalCount:", totalCount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static void SetKeywords(Material material, string[] keywords)
    {
        foreach (var enabled in material.EnabledKeywords.Except(keywords).ToList()) material.DisableKeyword(enabled);
        foreach (var keyword in keywords) material.EnableKeyword(keyword);
    }

    /// <summary>One shader with one keyword set, drawn once per pass.</summary>
    public sealed record DrawCallSetting(Shader shader, string[] keywords)
    {
        public int passCount => shader.PassCount;
    }
}
