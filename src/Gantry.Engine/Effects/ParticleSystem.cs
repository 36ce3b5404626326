using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Effects;

/// <summary>
/// Emits particles at <see cref="EmissionRate"/> per second and in <see cref="Bursts"/>, born by
/// its <see cref="Shape"/> (a cone of <see cref="ShapeAngle"/> degrees around the object's up axis
/// from its origin, a sphere of <see cref="ShapeRadius"/>, or a point) at <see cref="StartSpeed"/>,
/// living <see cref="StartLifetime"/> seconds in the object's own space, pulled down by gravity
/// times <see cref="GravityModifier"/>, their colour and size changed over their life by
/// <see cref="ColorOverLifetime"/> and <see cref="SizeOverLifetime"/>. A run starts
/// <see cref="StartDelay"/> seconds after <see cref="Play"/>; a looping one emits until stopped,
/// another for <see cref="Duration"/> seconds. The system runs on the scaled clock (or the
/// unscaled one) times <see cref="SimulationSpeed"/>. Stopping ends the emission and lets live
/// particles finish unless asked to clear them; pausing freezes them. Play, stop, pause and clear
/// reach the systems below the object too unless told otherwise. Particles are drawn by a
/// <see cref="ParticleSystemRenderer"/> on the same object. Random choices come from the engine's
/// random source, so a seeded engine repeats a run exactly.
/// </summary>
[StoredType("ParticleSystem")]
public sealed class ParticleSystem : Behaviour
{
    /// <summary>The pull of gravity, in world units per second squared, before <see cref="GravityModifier"/>.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private readonly List<Particle> particles = [];
    private readonly List<float> births = [];
    private float emissionDue;
    private float delayLeft;
    private bool warnedOfBadEmission;

    [Stored("duration")]
    public float Duration { get; set; } = 5f;

    [Stored("looping")]
    public bool Looping { get; set; } = true;

    [Stored("playOnAwake")]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds from <see cref="Play"/> to the start of the run.</summary>
    [Stored("startDelay")]
    public float StartDelay { get; set; }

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

    /// <summary>The colour a new particle is born with; particles already alive keep theirs.</summary>
    [Stored("startColor")]
    public Color StartColor { get; set; } = Color.White;

    /// <summary>How many times faster than its clock the system runs; 0 holds it still.</summary>
    [Stored("simulationSpeed")]
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Runs on the unscaled clock, so a time scale of 0 does not stop it.</summary>
    [Stored("useUnscaledTime")]
    public bool UseUnscaledTime { get; set; }

    [Stored("scalingMode")]
    public ParticleScalingMode ScalingMode { get; set; } = ParticleScalingMode.Hierarchy;

    /// <summary>Particles born per second while emitting.</summary>
    [Stored("emissionRate")]
    public float EmissionRate { get; set; } = 10f;

    [Stored("bursts")]
    public List<ParticleBurst> Bursts { get; set; } = [];

    [Stored("maxParticles")]
    public int MaxParticles { get; set; } = 1000;

    [Stored("shape")]
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>The half-angle, in degrees, of the cone the particles leave in.</summary>
    [Stored("shapeAngle")]
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>The radius of the sphere shape.</summary>
    [Stored("shapeRadius")]
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>How much of <see cref="Gravity"/> pulls the particles.</summary>
    [Stored("gravityModifier")]
    public float GravityModifier { get; set; }

    /// <summary>Multiplies each particle's colour over its life (0 at birth, 1 at death); none leaves it.</summary>
    [Stored("colorOverLifetime")]
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies each particle's size over its life (0 at birth, 1 at death); none leaves it.</summary>
    [Stored("sizeOverLifetime")]
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>True from <see cref="Play"/> until stopped or paused, or until a run that does not loop has emitted and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Frozen by <see cref="Pause"/> or <see cref="Simulate(float, bool, bool)"/> until the next <see cref="Play"/>.</summary>
    public bool IsPaused { get; private set; }

    public bool IsEmitting => IsPlaying && delayLeft <= 0 && (Looping || Time < Duration);

    /// <summary>Neither playing nor showing a particle.</summary>
    public bool IsStopped => !IsPlaying && !IsPaused && particles.Count == 0;

    /// <summary>Seconds since the current run began (after its start delay).</summary>
    public float Time { get; private set; }

    public int ParticleCount => particles.Count;

    /// <summary>The live particles with their birth size and colour; <see cref="SizeOf"/> and <see cref="ColorOf"/> give them now.</summary>
    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Raised whenever the particles change, so what draws them knows to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The particle size a new particle gets.</summary>
    public Vector3 StartSize3DValue => StartSize3D ? new Vector3(StartSizeX, StartSizeY, StartSizeZ) : new Vector3(StartSize);

    /// <summary>The systems on <paramref name="root"/> and below it, inactive ones included.</summary>
    public static List<ParticleSystem> AtOrBelow(SceneObject root) => root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    /// <summary>The systems on <paramref name="root"/> and below it whose objects are active.</summary>
    public static List<ParticleSystem> ActiveAtOrBelow(SceneObject root) => root.GetComponentsInChildren<ParticleSystem>();

    /// <summary>Starts a run from the start, or goes on with a paused one; a playing run goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren)) system.Begin();
    }

    /// <summary>Ends the emission; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var system in Targets(withChildren)) system.End(clear);
    }

    /// <summary>Freezes the run and its particles where they are until the next <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren))
        {
            if (!system.IsPlaying) continue;
            system.IsPlaying = false;
            system.IsPaused = true;
        }
    }

    /// <summary>Removes every live particle; a playing system goes on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Targets(withChildren)) system.RemoveAll();
    }

    /// <summary>
    /// Runs the system <paramref name="time"/> seconds at once, from a fresh start when
    /// <paramref name="restart"/>, and leaves it paused there (the next <see cref="Play"/> goes on).
    /// </summary>
    public void Simulate(float time, bool withChildren, bool restart)
    {
        foreach (var system in Targets(withChildren))
        {
            if (restart)
            {
                system.RemoveAll();
                system.IsPlaying = system.IsPaused = false;
            }
            system.Begin();
            system.Simulate(Math.Max(0, time));
            system.IsPlaying = false;
            system.IsPaused = true;
        }
    }

    /// <summary>Advances the system by <paramref name="seconds"/> of its own time (the frame's time times <see cref="SimulationSpeed"/> when it runs by itself).</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0) || (!IsPlaying && !IsPaused && particles.Count == 0)) return;
        if (delayLeft > 0)
        {
            var waited = Math.Min(delayLeft, seconds);
            delayLeft -= waited;
            seconds -= waited;
            if (seconds <= 0) return;
        }
        Age(seconds);
        if (IsEmitting) Emit(seconds);
        Time += seconds;
        if (IsPlaying && !IsEmitting && particles.Count == 0) IsPlaying = false;
        Version++;
    }

    /// <summary>A particle's size now: its birth size times <see cref="SizeOverLifetime"/> at its age.</summary>
    public Vector3 SizeOf(in Particle particle) =>
        SizeOverLifetime is { } curve ? particle.Size * curve.Evaluate(particle.NormalizedAge) : particle.Size;

    /// <summary>A particle's colour now: its birth colour times <see cref="ColorOverLifetime"/> at its age.</summary>
    public Color ColorOf(in Particle particle) =>
        ColorOverLifetime is { } gradient ? particle.Color * gradient.Evaluate(particle.NormalizedAge) : particle.Color;

    /// <summary>Where a particle of this system is in the world, after the system's scaling mode.</summary>
    public Vector3 WorldPositionOf(in Particle particle) => Transform.TransformPoint(particle.Position * ScaleCorrection());

    /// <summary>
    /// What turns a particle's position into the object's space so that the object's world scale
    /// leaves the scale <see cref="ScalingMode"/> asks for (1 on every axis for the hierarchy).
    /// </summary>
    public Vector3 ScaleCorrection()
    {
        if (ScalingMode == ParticleScalingMode.Hierarchy) return Vector3.One;
        var wanted = ScalingMode == ParticleScalingMode.Local ? Transform.LocalScale : Vector3.One;
        var world = Transform.LossyScale;
        return new Vector3(Divided(wanted.X, world.X), Divided(wanted.Y, world.Y), Divided(wanted.Z, world.Z));
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        End(clear: true);
        IsPaused = false;
    }

    protected override void Update()
    {
        if (IsPaused) return;
        var clock = SceneObject.World.Loop.Time;
        Simulate((UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * SimulationSpeed);
    }

    private static float Divided(float wanted, float world) => world == 0 ? 0 : wanted / world;

    private IEnumerable<ParticleSystem> Targets(bool withChildren) => withChildren ? AtOrBelow(SceneObject) : [this];

    private void Begin()
    {
        if (IsPaused)
        {
            (IsPaused, IsPlaying) = (false, true);
            return;
        }
        if (IsPlaying) return;
        IsPlaying = true;
        Time = 0;
        emissionDue = 0;
        delayLeft = Math.Max(0, StartDelay);
    }

    private void End(bool clear)
    {
        IsPlaying = false;
        IsPaused = false;
        delayLeft = 0;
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
        var pull = Pull();
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            if (Aged(particles[i], seconds, pull) is { } aged) particles[i] = aged;
            else particles.RemoveAt(i);
        }
    }

    /// <summary>The change of velocity gravity makes per second, in the particles' space.</summary>
    private Vector3 Pull() => GravityModifier == 0 ? Vector3.Zero : Transform.InverseTransformDirection(Gravity * GravityModifier);

    /// <summary>The particle <paramref name="seconds"/> older, or null when it has died by then.</summary>
    private static Particle? Aged(Particle particle, float seconds, Vector3 pull)
    {
        var age = particle.Age + seconds;
        if (age >= particle.Lifetime) return null;
        var velocity = particle.Velocity + pull * seconds;
        return particle with { Age = age, Velocity = velocity, Position = particle.Position + velocity * seconds };
    }

    /// <summary>
    /// Births over the emitting part of a step, each at its own moment and aged to the end of the
    /// step, so one long step (a skip ahead) lands where many short ones do.
    /// </summary>
    private void Emit(float seconds)
    {
        // Emission only counts the part of the step that falls inside the run.
        var emitting = Looping ? seconds : Math.Min(seconds, Duration - Time);
        var rate = Usable(EmissionRate);
        var room = Math.Max(0, MaxParticles - particles.Count);
        births.Clear();
        if (rate > 0)
        {
            var due = emissionDue + rate * emitting;
            for (var next = 1; next <= due && births.Count < room; next++) births.Add(Time + (next - emissionDue) / rate);
            emissionDue = due - MathF.Floor(due);
        }
        AddBurstBirths(Time, Time + emitting, room);
        births.Sort();
        var end = Time + seconds;
        var pull = Pull();
        foreach (var bornAt in births)
        {
            if (particles.Count >= MaxParticles) break;
            if (Aged(NewParticle(), Math.Max(0, end - bornAt), pull) is { } particle) particles.Add(particle);
        }
    }

    /// <summary>Adds the birth times of the bursts that fall in [from, to), each cycle of a looping run again.</summary>
    private void AddBurstBirths(float from, float to, int room)
    {
        var cycle = Looping && Duration > 0 ? Duration : float.PositiveInfinity;
        foreach (var burst in Bursts)
        {
            var count = (int)Usable(burst.Count);
            if (count == 0) continue;
            var (first, last) = float.IsInfinity(cycle) ? (0, 0) : ((int)MathF.Floor(from / cycle), (int)MathF.Floor(to / cycle));
            for (var k = first; k <= last; k++)
            {
                var at = (float.IsInfinity(cycle) ? 0 : k * cycle) + burst.Time;
                if (at >= from && at < to) births.AddRange(Enumerable.Repeat(at, Math.Min(count, room)));
            }
        }
    }

    /// <summary>A count or rate that is negative or not a finite number emits nothing, with one warning per system.</summary>
    private float Usable(float amount)
    {
        if (float.IsFinite(amount) && amount >= 0) return amount;
        if (!warnedOfBadEmission)
        {
            warnedOfBadEmission = true;
            EngineLog.Warning($"Particle system '{Name}' has an emission count or rate of {amount}; it emits nothing for it.", this);
        }
        return 0;
    }

    private Particle NewParticle()
    {
        var random = SceneObject.World.Loop.Random;
        var (position, direction) = Shape switch
        {
            ParticleShape.Sphere => InSphere(random),
            ParticleShape.Point => (Vector3.Zero, OnSphere(random)),
            _ => (Vector3.Zero, InCone(random)),
        };
        if (ScalingMode == ParticleScalingMode.Shape) position *= Transform.LocalScale;
        return new Particle(position, direction * StartSpeed, 0, Math.Max(0, StartLifetime), StartSize3DValue, StartColor);
    }

    private Vector3 InCone(EngineRandom random)
    {
        // Uniform over the cap of the unit sphere inside the cone.
        var cosLimit = MathF.Cos(Math.Clamp(ShapeAngle, 0, 180) * MathF.PI / 180);
        var cos = 1 - random.Value * (1 - cosLimit);
        var sin = MathF.Sqrt(Math.Max(0, 1 - cos * cos));
        var turn = random.Value * MathF.Tau;
        return new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn));
    }

    private static Vector3 OnSphere(EngineRandom random)
    {
        var cos = 1 - 2 * random.Value;
        var sin = MathF.Sqrt(Math.Max(0, 1 - cos * cos));
        var turn = random.Value * MathF.Tau;
        return new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn));
    }

    private (Vector3 Position, Vector3 Direction) InSphere(EngineRandom random)
    {
        var direction = OnSphere(random);
        // The cube root spreads births evenly through the volume, not crowded at the centre.
        return (direction * (Math.Max(0, ShapeRadius) * MathF.Cbrt(random.Value)), direction);
    }
}
