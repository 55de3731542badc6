/*
 * Simulates particle effects on the CPU and exposes the live particles for drawing. Play resets
 * the cycle and raises the flags; Simulate then moves existing particles, emits new ones for the
 * elapsed time, and runs the stop action once emission has ended and the last particle is gone.
 * Live particles fill the front of one array up to particleCount, and removal swaps the last one
 * into the gap, so their order is not stable. Ranges, gradients and curves supply start values and
 * changes with age.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>A value picked uniformly between two bounds each time it is sampled.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);

    /// <summary>
    /// Equal bounds return without drawing from the random source, so a fixed value does not
    /// advance its sequence.
    /// </summary>
    public float Sample(RandomSource r) => Min == Max ? Min : r.Range(Min, Max);
}

/// <summary>Colour keys over 0..1, blended linearly.</summary>
public sealed class ColorGradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) keys = [(0f, Color.White)];
        // Sorts a copy, so the caller's array keeps its order and later edits to it have no effect
        // here. Evaluate relies on ascending times.
        var sorted = ((float Time, Color Color)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        times = new float[sorted.Length];
        colors = new Color[sorted.Length];
        for (var i = 0; i < sorted.Length; i++) (times[i], colors[i]) = sorted[i];
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        for (var i = 1; i < times.Length; i++)
        {
            if (t <= times[i])
            {
                var span = times[i] - times[i - 1];
                // With white at 0 and red at 0.5, t = 0.25 gives 0.25 / 0.5, halfway between them.
                // Keys closer than 1e-9 would make the division unstable, so the later key is
                // taken whole.
                return Color.LerpUnclamped(colors[i - 1], colors[i], span > 1e-9f ? (t - times[i - 1]) / span : 1f);
            }
        }
        return colors[^1];
    }
}

/// <summary>A multiplier keyed over 0..1 of a particle's life, blended linearly.</summary>
public sealed class LifetimeCurve
{
    private readonly float[] times;
    private readonly float[] values;

    public LifetimeCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) keys = [(0f, 1f)];
        var sorted = ((float Time, float Value)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (var i = 0; i < sorted.Length; i++) (times[i], values[i]) = sorted[i];
    }

    public static LifetimeCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        // Times outside the keys hold the nearest end value: with keys at 0.2 and 0.8, t = 0.1
        // gives the first value and t = 0.9 the last.
        if (t <= times[0]) return values[0];
        for (var i = 1; i < times.Length; i++)
        {
            if (t <= times[i])
            {
                var span = times[i] - times[i - 1];
                return MathX.LerpUnclamped(values[i - 1], values[i], span > 1e-9f ? (t - times[i - 1]) / span : 1f);
            }
        }
        return values[^1];
    }
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

public enum ParticleShape { Sphere, Cone, Box }
public enum ParticleSpace { Local, World }
/// <summary>What happens to the object once the system has finished and its particles are gone.</summary>
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>One particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>
    /// Kept apart from Color because each step recomputes Color from this value; multiplying Color
    /// in place would compound the gradient. StartSize serves Size in the same way.
    /// </summary>
    public Color StartColor;
    public Color Color;
    public float StartSize;
    public float Size;
    public float Age;
    public float Lifetime;

    /// <summary>
    /// A particle without a lifetime counts as fully aged, which also avoids dividing by zero.
    /// </summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits and moves particles headless, in fixed-capacity arrays (no allocation per frame).
/// Plays when its object comes alive if <see cref="PlayOnAwake"/>; re-activating restarts it.
/// </summary>
public sealed class ParticleSystem : ToggleComponent, ILiveListed
{
    /// <summary>
    /// Matches the 64 bits of burstsFired; bursts further down the list are not fired.
    /// </summary>
    private const int MaxBursts = 64;
    /// <summary>
    /// Its length follows MaxParticles, applied at the next emission; only the first particleCount
    /// entries are live.
    /// </summary>
    private Particle[] particles = [];
    private int particleCount;
    private float cycleTime;
    private int emittedThisCycle;
    /// <summary>
    /// Bit b is set once burst b has fired in this cycle. Bits go by list position, so reordering
    /// Bursts mid-cycle changes which ones count as fired.
    /// </summary>
    private ulong burstsFired;
    private bool playing;
    private bool emitting;
    /// <summary>
    /// Set by Play and cleared by Finish, so the stop action runs at most once per Play. Particles
    /// sent out by Emit alone do not set it.
    /// </summary>
    private bool finishPending;

    private int listSlot = -1;

    ref int ILiveListed.Slot(int list) => ref listSlot;

    /// <summary>Length of one emission cycle, in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplier of world gravity (-9.81 m/s² along Y).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Sphere radius, or the cone's base radius.</summary>
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Half-angle of the cone, in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;
    /// <summary>
    /// Stored positions and velocities are not converted when this changes, so particles already
    /// out are read in the new space.
    /// </summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Multiplies the start colour over each particle's life; null keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over each particle's life; null keeps it.</summary>
    public LifetimeCurve? SizeOverLifetime { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    public Material? Material { get; set; }
    public ParticleStopAction StopAction { get; set; }
    /// <summary>Advance with unscaled time (effects shown while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Started and not stopped, until a non-looping system's cycle ends and its particles are gone.</summary>
    public bool IsPlaying => playing;

    /// <summary>Still emitting or still has particles.</summary>
    public bool IsRunning => emitting || particleCount > 0;

    public bool IsEmitting => emitting;

    public int ParticleCount => particleCount;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>Live particles, for drawing. Positions are in simulation space (see <see cref="ToWorld"/>).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, particleCount);

    public Vector3 ToWorld(Vector3 simPosition) =>
        SimulationSpace == ParticleSpace.World ? simPosition : Transform.TransformPoint(simPosition);

    /// <summary>Starts over from the beginning of a cycle, clearing what was there.</summary>
    public void Play()
    {
        Clear();
        playing = true;
        emitting = true;
        cycleTime = 0;
        emittedThisCycle = 0;
        burstsFired = 0;
        finishPending = true;
    }

    /// <summary>Stops emitting; particles already out run their course.</summary>
    public void Stop()
    {
        // Leaves finishPending set, so after a Play the stop action still runs once the remaining
        // particles are gone.
        playing = false;
        emitting = false;
    }

    /// <summary>
    /// Only the count is reset; the array stays allocated and its old entries are overwritten by
    /// later emissions.
    /// </summary>
    public void Clear() => particleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count) => EmitNow(count, RenderSystem.Of(Runtime.Current).Random);

    internal void Simulate(float scaledDt, float unscaledDt, RandomSource rng)
    {
        var dt = UseUnscaledTime ? unscaledDt : scaledDt;
        // The finishPending test lets a system that was stopped with no particles left still reach
        // Finish. A step of zero time does nothing at all, finishing included.
        if (dt <= 0 || (!emitting && particleCount == 0 && !finishPending)) return;
        // Runs before emission, so a new particle keeps its birth position and zero age until the
        // next step.
        MoveParticles(dt);
        if (emitting) RunEmission(dt, rng);
        if (finishPending && !emitting && particleCount == 0) Finish();
    }

    private void MoveParticles(float dt)
    {
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        // Local particles store velocity in the object's axes, so world-down gravity is turned
        // into those axes; otherwise it would tilt with the object.
        if (SimulationSpace == ParticleSpace.Local && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        var colorCurve = ColorOverLifetime;
        var sizeCurve = SizeOverLifetime;
        var i = 0;
        while (i < particleCount)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle fills the gap and i stays put, so the moved one is still
                // processed in this pass. With A, B, C and A expired, the array becomes C, B and C
                // is handled next.
                particles[i] = particles[--particleCount];
                continue;
            }
            // Velocity changes before position, so this step's gravity already affects this step's
            // movement.
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Color = colorCurve is null ? p.StartColor : p.StartColor * colorCurve.Evaluate(t);
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
            i++;
        }
    }

    private void RunEmission(float dt, RandomSource rng)
    {
        // A floor on the cycle length, so a zero or negative Duration cannot leave the loop below
        // without progress.
        var duration = MathF.Max(Duration, 0.01f);
        var remaining = dt;
        while (emitting && remaining > 0)
        {
            // Stops at the cycle's end so that a long step is split: at 4.9 s of a 5 s loop, a 0.3
            // s step runs 0.1 s here and 0.2 s in the next cycle.
            var step = MathF.Min(remaining, duration - cycleTime);
            var end = cycleTime + step;
            var bursts = Bursts;
            for (var b = 0; b < bursts.Count && b < MaxBursts; b++)
            {
                var burst = bursts[b];
                var bit = 1UL << b;
                // A burst fires in the step whose end passes its time, so one at time 0 fires in
                // the first step. One timed at or after the cycle's end does not fire.
                if ((burstsFired & bit) != 0 || burst.Time >= end || burst.Time >= duration) continue;
                burstsFired |= bit;
                // A MaxCount below MinCount is raised to MinCount, so the range is not reversed.
                EmitNow(rng.Range(burst.MinCount, Math.Max(burst.MinCount, burst.MaxCount) + 1), rng);
            }
            // Count from the cycle start, so rounding never loses a particle over a cycle.
            var due = (int)(MathF.Max(EmissionRate, 0f) * end + 1e-3f) - emittedThisCycle;
            // At 10 per second, reaching 0.35 s makes 3 due in total; with 2 already emitted, 1 is
            // emitted now.
            if (due > 0)
            {
                // The full amount is counted even if EmitNow runs out of room, so particles
                // dropped at the cap are not made up later in the cycle.
                emittedThisCycle += due;
                EmitNow(due, rng);
            }
            cycleTime = end;
            remaining -= step;
            // The small tolerance ends the cycle even when rounding leaves the time just short of
            // the duration.
            if (cycleTime >= duration - 1e-6f)
            {
                if (Loop)
                {
                    cycleTime = 0;
                    burstsFired = 0;
                    emittedThisCycle = 0;
                }
                else
                {
                    // Clearing emitting ends the loop and discards the remaining time. playing
                    // stays true until the last particles die and Finish runs.
                    cycleTime = duration;
                    emitting = false;
                }
            }
        }
    }

    private void EmitNow(int count, RandomSource rng)
    {
        var cap = Math.Max(0, MaxParticles);
        // Resizes only when MaxParticles has changed since the last emission. Lowering it drops
        // the live particles beyond the new capacity, and a negative value counts as zero.
        if (particles.Length != cap)
        {
            Array.Resize(ref particles, cap);
            particleCount = Math.Min(particleCount, cap);
        }
        var world = SimulationSpace == ParticleSpace.World;
        for (var k = 0; k < count && particleCount < cap; k++)
        {
            SampleShape(rng, out var pos, out var dir);
            var vel = dir * StartSpeed.Sample(rng);
            if (world)
            {
                // World-space particles are placed by the object's transform at birth only, so
                // they do not follow it afterwards.
                pos = Transform.TransformPoint(pos);
                vel = Transform.TransformDirection(vel);
            }
            var size = StartSize.Sample(rng);
            var color = StartColor;
            ref var p = ref particles[particleCount++];
            p.Position = pos;
            p.Velocity = vel;
            p.StartColor = color;
            p.Color = ColorOverLifetime is null ? color : color * ColorOverLifetime.Evaluate(0);
            p.StartSize = size;
            p.Size = SizeOverLifetime is null ? size : size * SizeOverLifetime.Evaluate(0);
            p.Age = 0;
            // Kept above zero because MoveParticles divides age by it.
            p.Lifetime = MathF.Max(StartLifetime.Sample(rng), 1e-3f);
        }
    }

    private void SampleShape(RandomSource rng, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = UnitVector(rng);
                // The cube root spreads particles evenly through the volume: the inner half of the
                // radius holds one eighth of it, and a sample of 0.125 maps to exactly half the
                // radius.
                pos = dir * (ShapeRadius * MathF.Cbrt(rng.NextFloat()));
                break;
            case ParticleShape.Box:
                var h = ShapeBoxSize * 0.5f;
                pos = new Vector3(rng.Range(-h.X, h.X), rng.Range(-h.Y, h.Y), rng.Range(-h.Z, h.Z));
                // Position varies within a box centred on the object, but all its particles leave
                // in the same local direction.
                dir = MathX.Forward;
                break;
            default:
                var theta = rng.NextFloat() * MathF.Tau;
                // The square root spreads points evenly over the base disc; without it they would
                // crowd at the centre.
                var u = MathF.Sqrt(rng.NextFloat());
                // The same u scales both offset and tilt, so particles at the centre go straight
                // and those at the rim lean by the full angle. At 45 degrees, u = 1 leans 45 and u
                // = 0.5 about 26.6. The limit of 89 keeps the tangent finite.
                var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathX.Deg2Rad) * u;
                var (s, c) = MathF.SinCos(theta);
                pos = new Vector3(c * ShapeRadius * u, s * ShapeRadius * u, 0);
                // Normalised so that tilted particles start no faster than straight ones.
                dir = Vector3.Normalize(new Vector3(c * spread, s * spread, 1f));
                break;
        }
    }

    private static Vector3 UnitVector(RandomSource rng)
    {
        // A uniform height with a uniform angle covers the sphere evenly, while picking two
        // uniform angles would crowd the poles. A height of 0.6 gives a ring of radius 0.8.
        var z = rng.Range(-1f, 1f);
        var a = rng.NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var (s, c) = MathF.SinCos(a);
        return new Vector3(r * c, r * s, z);
    }

    private void Finish()
    {
        // The flags are cleared before the stop action, so whatever that sets off already finds
        // the system finished.
        playing = false;
        finishPending = false;
        switch (StopAction)
        {
            case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            case ParticleStopAction.Destroy: SceneObject.Destroy(SceneObject); break;
        }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        Sync();
        // Starting here means that each time the object comes alive, an enabled system with
        // PlayOnAwake restarts from an empty cycle.
        if (live && Enabled && PlayOnAwake) Play();
        else if (!live)
        {
            Clear();
            playing = false;
            emitting = false;
            // Dropping the pending finish means that a run cut short by deactivation does not
            // trigger its stop action.
            finishPending = false;
        }
    }

    /// <summary>
    /// Toggling Enabled changes only list membership; particles, cycle time and flags stay as they
    /// are, unlike when the object goes dead.
    /// </summary>
    protected override void OnEnabledChanged() => Sync();

    protected internal override void OnRemoved() => RenderSystem.Of(Runtime.Current).ParticleSystems.Remove(this);

    private void Sync()
    {
        var list = RenderSystem.Of(Runtime.Current).ParticleSystems;
        // Can be called repeatedly, since the list ignores adding a present item or removing an
        // absent one.
        if (IsActiveAndEnabled) list.Add(this);
        else list.Remove(this);
    }
}
