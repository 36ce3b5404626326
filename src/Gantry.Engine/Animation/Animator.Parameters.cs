/*
 * Keeps one float per declared parameter, keyed by name hash, whatever its declared type. The
 * public setters and getters all go through Set and Get, which check the type and log a warning
 * instead of throwing. While a layer is not fading, the animator's Advance asks NextTransition for
 * a way out of the current state, then calls ConsumeTriggers before it enters the next one.
 */
using Gantry.Engine.Core;

namespace Gantry.Engine.Animation;

/// <summary>The animator's parameters: the controller's declarations with this animator's values, tested by transitions.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// Null until first use, and null again when a controller is assigned, which returns the values
    /// to their defaults. Disabling or rebinding the animator keeps them.
    /// </summary>
    private Dictionary<int, (AnimatorControllerParameter Declared, float Value)>? parameters;

    /// <summary>
    /// Each call builds a new array, but its elements are the controller's own declarations, so
    /// changing one affects the controller.
    /// </summary>
    public AnimatorControllerParameter[] Parameters => [.. Playing.Parameters];

    public int ParameterCount => Playing.Parameters.Count;

    public AnimatorControllerParameter GetParameter(int index) => Playing.Parameters[index];

    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Float, value);

    public void SetFloat(int hash, float value) => Set(hash, null, AnimatorControllerParameterType.Float, value);

    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Float);

    public float GetFloat(int hash) => Get(hash, null, AnimatorControllerParameterType.Float);

    /// <summary>
    /// Stored as a float, which holds whole numbers exactly up to 16,777,216; 16,777,217 reads back
    /// as 16,777,216.
    /// </summary>
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Int, value);

    public void SetInteger(int hash, int value) => Set(hash, null, AnimatorControllerParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(StringToHash(name), name, AnimatorControllerParameterType.Int);

    public int GetInteger(int hash) => (int)Get(hash, null, AnimatorControllerParameterType.Int);

    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public void SetBool(int hash, bool value) => Set(hash, null, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorControllerParameterType.Bool) != 0f;

    public bool GetBool(int hash) => Get(hash, null, AnimatorControllerParameterType.Bool) != 0f;

    /// <summary>Sets the trigger until a transition that tests it is taken (or <see cref="ResetTrigger(string)"/>).</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 1f);

    public void SetTrigger(int hash) => Set(hash, null, AnimatorControllerParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorControllerParameterType.Trigger, 0f);

    public void ResetTrigger(int hash) => Set(hash, null, AnimatorControllerParameterType.Trigger, 0f);

    /// <summary>
    /// Grouping by hash first lets the earliest declaration win when two share a name; ToDictionary
    /// alone would throw on the repeated key.
    /// </summary>
    private Dictionary<int, (AnimatorControllerParameter Declared, float Value)> Values =>
        parameters ??= Playing.Parameters.GroupBy(p => p.NameHash).ToDictionary(group => group.Key, group => (group.First(), InitialValue(group.First())));

    /// <summary>
    /// Brings the default into the form the setters store: an Int of 2.7 starts at 2, and a Bool of
    /// 0.5 starts at 1.
    /// </summary>
    private static float InitialValue(AnimatorControllerParameter parameter) => parameter.Type switch
    {
        AnimatorControllerParameterType.Int => MathF.Truncate(parameter.DefaultValue),
        AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger => parameter.DefaultValue != 0f ? 1f : 0f,
        _ => parameter.DefaultValue,
    };

    /// <summary>
    /// The name only serves the warning and is null when the caller gave a hash.
    /// </summary>
    private void Set(int hash, string? name, AnimatorControllerParameterType type, float value)
    {
        if (!Values.TryGetValue(hash, out var found) || !Fits(found.Declared.Type, type))
        {
            EngineLog.Warning($"Animator on {SceneObject.Name} has no {type} parameter {name ?? hash.ToString()}", this);
            return;
        }
        // The table holds value tuples, so the whole entry is written back with its declaration.
        Values[hash] = (found.Declared, value);
    }

    /// <summary>
    /// An unknown or mismatched parameter gives 0, which GetBool reports as false.
    /// </summary>
    private float Get(int hash, string? name, AnimatorControllerParameterType type)
    {
        if (Values.TryGetValue(hash, out var found) && Fits(found.Declared.Type, type)) return found.Value;
        EngineLog.Warning($"Animator on {SceneObject.Name} has no {type} parameter {name ?? hash.ToString()}", this);
        return 0f;
    }

    // A trigger is read and reset like a bool.
    private static bool Fits(AnimatorControllerParameterType declared, AnimatorControllerParameterType asked) =>
        declared == asked || (declared == AnimatorControllerParameterType.Trigger && asked == AnimatorControllerParameterType.Bool);

    /// <summary>The first transition out of <paramref name="playing"/> whose exit time has passed and whose conditions hold.</summary>
    private AnimatorTransition? NextTransition(StatePlayback playing)
    {
        // List order is priority: the first transition that passes wins.
        foreach (var transition in playing.State.Transitions)
        {
            // Normalized time passes 1 when a clip loops, so an exit time of 0.75 still counts as
            // reached at 1.2.
            if (transition.HasExitTime && playing.NormalizedTime < transition.ExitTime) continue;
            // TrueForAll is true for an empty list, so without this line a transition with neither
            // exit time nor conditions would be taken at once.
            if (!transition.HasExitTime && transition.Conditions.Count == 0) continue;
            if (transition.Conditions.TrueForAll(Holds)) return transition;
        }
        return null;
    }

    private bool Holds(AnimatorCondition condition)
    {
        // An undeclared parameter fails every mode, IfNot and NotEqual included.
        if (!Values.TryGetValue(StringToHash(condition.Parameter), out var found)) return false;
        var value = found.Value;
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => value == condition.Threshold,
            _ => value != condition.Threshold,
        };
    }

    /// <summary>
    /// Runs before the next state is entered, so a trigger set again from OnStateEnter survives.
    /// Layers advance in order and share the values, so a trigger used by layer 0 is already
    /// cleared when layer 1 tests it in the same update.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            var hash = StringToHash(condition.Parameter);
            if (Values.TryGetValue(hash, out var found) && found.Declared.Type == AnimatorControllerParameterType.Trigger) Values[hash] = (found.Declared, 0f);
        }
    }
}
