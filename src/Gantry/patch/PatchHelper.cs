using System.Collections;
using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Patch;

/// <summary>
/// The toolbox of the self-update: the step codes named in error boxes, the retry wrapper every
/// step runs under with its retry and fatal boxes, the version fetchers, the patch state kept
/// between runs and the files the patch window needs before any patch.
/// </summary>
[LuaExport]
public static partial class PatchHelper
{
    public const string kStepClearFiles = "10";
    public const string kStepInitBinPatchInfo = "20";
    public const string kStepInitOBB = "21";
    public const string kStepInitBundleInfoBeforePatch = "30";
    public const string kStepPreprocessPatch = "31";
    public const string kStepHeadConfig = "32";
    public const string kStepPatchVersion = "40";
    public const string kStepPatchInfo = "50";
    public const string kStepSavePatchVersionAndInfo = "51";
    public const string kStepSyncProto = "60";
    public const string kStepInitBundleInfoAfterPatch = "70";

    private static readonly EngineSlot<string?> currentStep = new(() => null);

    /// <summary>The code of the step that runs now; null before the first step.</summary>
    public static string? step => currentStep.Value;

    public static void SetPatchStep(string? patchStep) => currentStep.Value = patchStep;

    /// <summary>
    /// Runs a fresh routine from <paramref name="co"/> as step <paramref name="step"/> until it ends
    /// without an exception. The wrapper drives the routines the step yields itself, so a failure
    /// anywhere in them is caught: it is logged, the failed routines are stopped (only those), and
    /// the retry box is shown for the first <paramref name="retry"/> failures, the fatal box after
    /// that; once the player confirms, the step starts again from its beginning.
    /// </summary>
    [LuaHide]
    public static IEnumerator TryUntilSucc(string step, Func<IEnumerator> co, int retry)
    {
        SetPatchStep(step);
        var left = retry;
        while (true)
        {
            var routine = new NestedRoutine(co);
            while (routine.MoveNext()) yield return routine.Current;
            if (routine.Failure is null) yield break;
            EngineLog.Exception(routine.Failure);
            left--;
            yield return HandlePatchError(left < 0, step);
        }
    }

    /// <summary>Runs <paramref name="func"/> as step <paramref name="step"/>, again after each failure and its box.</summary>
    [LuaHide]
    public static IEnumerator TryUntilSucc(string step, Action func, int retry)
    {
        SetPatchStep(step);
        while (Run(func) is { } failure)
        {
            EngineLog.Exception(failure);
            retry--;
            yield return HandlePatchError(retry < 0, func.Method.Name);
        }
    }

    /// <summary>
    /// The error box naming the current step: the retry box, or with <paramref name="isRestart"/> the
    /// fatal box, after which one frame passes. The deny button quits. <paramref name="src"/> is not shown.
    /// The step code is followed by the step's reason in words ("patchErrorStep" + code) when the texts have one.
    /// </summary>
    public static IEnumerator HandlePatchError(bool isRestart, string? src)
    {
        var title = PatchText.Get("tipTitle", "tip");
        var message = (isRestart
            ? PatchText.Get("patchErrorFatal", "Patch Fatal Error, Restart Game? Error:")
            : PatchText.Get("patchErrorRetry", "Patch Error, Retry? Error:")) + step;
        if (PatchText.Get(StepReasonKeyPrefix + step, null) is { Length: > 0 } reason) message += " " + reason;
        var confirmLabel = isRestart ? null : PatchText.Get("btnRetry", null);
        if (PatchCanvas.Instance is { } canvas) yield return canvas.WaitForConfirmOrQuit(title, message, confirmLabel);
        if (isRestart) yield return null;
    }

    /// <summary>The prefix of the patch text keys that say in words what failed at a step ("patchErrorStep40").</summary>
    public const string StepReasonKeyPrefix = "patchErrorStep";

    private static Exception? Run(Action func)
    {
        try
        {
            func();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

}
