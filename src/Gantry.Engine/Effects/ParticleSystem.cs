using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Effects;

/// <summary>
/// Emits particles from its object's origin at <see cref="EmissionRate"/> per second, each leaving
/// in a random direction inside a cone of <see cref="ShapeAngle"/> degrees around the object's up
/// axis at <see cref="StartSpeed"/> and living <see cref="StartLifetime"/> seconds, in the object's
/// own space on the scaled clock. A looping system emits until stopped; another one emits for
/// <see cref="Duration"/> seconds. Stopping ends the emission and lets live particles finish unless
/// asked to clear them. Play, stop and clear reach the systems below the object too unless told
/// otherwise. A <see cref="ParticleSystemRenderer"/> on the same object draws the particles.
/// </summary>
[StoredType("ParticleSystem")]
public sealed class ParticleSystem : Behaviour
{
    private readonly List<Particle> particles = [];
    private readonly Random random = new();
    private float emissionDue;

    [Stored("duration")]
    public float Duration { get; set; } = 5f;

    [Stored("looping")]
    public bool Looping { get; set; } = true;

    [Stored("playOnAwake")]
    public bool PlayOnAwake { get; set; } = true;

    [Stored("startLifetime")]
    public float StartLifetime { get; set; } = 5f;

    [Stored("startSpeed")]
    public float StartSpeed { get; set; } = 5f;

    /// <summary>The size on every axis, unless <see cref="StartSize3D"/> gives one per axis.</summary>
    [Stored("startSize")]
    public float StartSize { get; set; } = 1f;

    [Stored("startSize3D")]
    public bool StartSize3D { get; set; }

    [Stored("startSizeX")]
    public float StartSizeX { get; set; } = 1f;

    [Stored("startSizeY")]
    public float StartSizeY { get; set; } = 1f;

    [Stored("startSizeZ")]
    public float StartSizeZ { get; set; } = 1f;

    [Stored("startColor")]
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles born per second while emitting.</summary>
    [Stored("emissionRate")]
    public float EmissionRate { get; set; } = 10f;

    [Stored("maxParticles")]
    public int MaxParticles { get; set; } = 1000;

    /// <summary>The half-angle, in degrees, of the cone the particles leave in.</summary>
    [Stored("shapeAngle")]
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>True from <see cref="Play"/> until stopped, or until a non-looping run has emitted and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting => IsPlaying && (Looping || Time < Duration);

    /// <summary>Neither playing nor showing a particle.</summary>
    public bool IsStopped => !IsPlaying && particles.Count == 0;

    /// <summary>Seconds since the current run began.</summary>
    public float Time { get; private set; }

    public int ParticleCount => particles.Count;

    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Raised whenever the particles change, so what draws them knows to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The particle size a new particle gets.</summary>
    public Vector3 StartSize3DValue => StartSize3D ? new Vector3(StartSizeX, StartSizeY, StartSizeZ) : new Vector3(StartSize);

    /// <summary>The systems on <paramref name="root"/> and below it, inactive ones included.</summary>
    public static List<ParticleSystem> AtOrBelow(SceneObject root) => root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    /// <summary>The systems on <paramref name="root"/> and below it whose objects are active.</summary>
    public static List<ParticleSystem> ActiveAtOrBelow(SceneObject root) => root.GetComponentsInChildren<ParticleSystem>();

    /// <summary>Starts a run (from the start, unless this one is still playing).</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren)) system.Begin();
    }

    /// <summary>Ends the emission; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var system in Targets(withChildren)) system.End(clear);
    }

    /// <summary>Removes every live particle; a playing system goes on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren)) system.RemoveAll();
    }

    /// <summary>Advances the system by <paramref name="seconds"/> (the frame's scaled time when it runs by itself).</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0 || IsStopped) return;
        Age(seconds);
        if (IsEmitting) Emit(seconds);
        Time += seconds;
        if (IsPlaying && !IsEmitting && particles.Count == 0) IsPlaying = false;
        Version++;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable() => End(clear: true);

    protected override void Update() => Simulate(SceneObject.World.Loop.Time.DeltaTime);

    private IEnumerable<ParticleSystem> Targets(bool withChildren) => withChildren ? AtOrBelow(SceneObject) : [this];

    private void Begin()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        Time = 0;
        emissionDue = 0;
    }

    private void End(bool clear)
    {
        IsPlaying = false;
        if (clear) RemoveAll();
    }

    private void RemoveAll()
    {
        if (particles.Count == 0) return;
        particles.Clear();
        Version++;
    }

    private void Age(float seconds)
    {
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var particle = particles[i];
            var age = particle.Age + seconds;
            if (age >= particle.Lifetime) particles.RemoveAt(i);
            else particles[i] = particle with { Age = age, Position = particle.Position + particle.Velocity * seconds };
        }
    }

    private void Emit(float seconds)
    {
        // Emission only counts the part of the step that falls inside the run.
        var emitting = Looping ? seconds : Math.Min(seconds, Duration - Time);
        // A rate that is not a finite number would leave the count due at NaN or infinity for good.
        var rate = float.IsFinite(EmissionRate) ? Math.Max(0, EmissionRate) : 0;
        emissionDue += rate * emitting;
        var births = (int)emissionDue;
        emissionDue -= births;
        var room = Math.Max(0, MaxParticles - particles.Count);
        for (var i = 0; i < Math.Min(births, room); i++) particles.Add(NewParticle());
    }

    private Particle NewParticle()
    {
        var velocity = RandomDirection() * StartSpeed;
        return new Particle(Vector3.Zero, velocity, 0, Math.Max(0, StartLifetime), StartSize3DValue);
    }

    private Vector3 RandomDirection()
    {
        // Uniform over the cap of the unit sphere inside the cone.
        var cosLimit = MathF.Cos(Math.Clamp(ShapeAngle, 0, 180) * MathF.PI / 180);
        var cos = 1 - random.NextSingle() * (1 - cosLimit);
        var sin = MathF.Sqrt(Math.Max(0, 1 - cos * cos));
        var turn = random.NextSingle() * MathF.Tau;
        return new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn));
    }
}
