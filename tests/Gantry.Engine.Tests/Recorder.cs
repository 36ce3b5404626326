/*
 * Lets a test observe and steer behaviour callbacks: the overrides pass their own name to Write,
 * and Awake, Start and Update then invoke an optional hook, so a test can act from inside the
 * callback.
 */
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests;

/// <summary>A behaviour that writes each callback it gets, tagged with its object's name, into a shared log.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Starts as a private list; give several recorders the same list to see their callbacks
    /// interleaved in call order.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public Action<Recorder>? OnAwake { get; set; }
    public Action<Recorder>? OnStarted { get; set; }
    public Action<Recorder>? OnUpdated { get; set; }

    private void Write(string callback) => Log.Add($"{Name}.{callback}");

    protected override void Awake()
    {
        Write("Awake");
        // Runs after the entry is written, so whatever the hook sets off is logged behind it.
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start()
    {
        Write("Start");
        OnStarted?.Invoke(this);
    }

    protected override void Update()
    {
        Write("Update");
        OnUpdated?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");
}
