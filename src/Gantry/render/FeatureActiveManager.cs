using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Render;

/// <summary>Switches renderer features by name for holders: a feature is on while at least one holder wants it.</summary>
[LuaExport]
public sealed class FeatureActiveManager : DestroyableSingleton<FeatureActiveManager>
{
    private readonly Dictionary<string, RegisterSwitch> _registerSwitches = new(StringComparer.Ordinal);

    public void RegisterFeature(string featureName, object holder)
    {
        if (!_registerSwitches.TryGetValue(featureName, out var holders))
            _registerSwitches[featureName] = holders = new RegisterSwitch(on => RenderPipelineUtils.SetFeatureActive(featureName, on));
        holders.Add(holder);
    }

    public void UnregisterFeature(string featureName, object holder)
    {
        if (!_registerSwitches.TryGetValue(featureName, out var holders)) return;
        holders.Remove(holder);
        if (!holders.IsOn) _registerSwitches.Remove(featureName);
    }

    /// <summary>Forgets every switch; the features stay as they are.</summary>
    public override void Destroy() => _registerSwitches.Clear();

    /// <summary>A set of holders and a callback fired each time the set turns non-empty or empty.</summary>
    private sealed class RegisterSwitch(Action<bool> changed)
    {
        private readonly HashSet<object> holders = new(ReferenceEqualityComparer.Instance);

        public bool IsOn { get; private set; }

        public void Add(object holder) => Update(holders.Add(holder));

        public void Remove(object holder) => Update(holders.Remove(holder));

        private void Update(bool changedSet)
        {
            if (!changedSet || IsOn == holders.Count > 0) return;
            IsOn = holders.Count > 0;
            changed(IsOn);
        }
    }
}
