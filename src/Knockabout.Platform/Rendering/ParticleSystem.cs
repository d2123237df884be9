using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// Sparks, dust, smoke and confetti: emits particles continuously (<see cref="EmissionRate"/>)
/// and in <see cref="Bursts"/> over a cycle of <see cref="Duration"/> seconds, and moves them
/// on scaled game time, so slow motion slows them and a paused game freezes them.
/// </summary>
/// <remarks>
/// Random draws come from the engine's seeded source, so a seeded run repeats. Particles live in
/// an array of <see cref="MaxParticles"/> made once; steady play allocates nothing. Stopping
/// ends the emission and lets the live particles run out; disabling or destroying the object
/// removes them. Colours and sizes run from their start values toward <see cref="EndTint"/> ×
/// start colour and <see cref="EndSize"/> × start size over each particle's life.
/// </remarks>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;
    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _paused;

    /// <summary>Seconds of one cycle of emission.</summary>
    [field: TemplateField]
    public float Duration { get; set; } = 5f;

    /// <summary>Start the cycle again when it ends; otherwise stop emitting.</summary>
    [field: TemplateField]
    public bool Looping { get; set; } = true;

    /// <summary>Start playing each time the component becomes enabled.</summary>
    [field: TemplateField]
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    [field: TemplateField]
    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles per second while playing.</summary>
    [field: TemplateField]
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at set times of each cycle.</summary>
    [field: TemplateField]
    public List<ParticleBurst> Bursts { get; set; } = [];

    /// <summary>Seconds each particle lives.</summary>
    [field: TemplateField]
    public FloatRange StartLifetime { get; set; } = new(1f, 1.5f);

    /// <summary>Speed at birth, units per second.</summary>
    [field: TemplateField]
    public FloatRange StartSpeed { get; set; } = new(2f, 3f);

    /// <summary>Width at birth, world units.</summary>
    [field: TemplateField]
    public FloatRange StartSize { get; set; } = new(0.2f, 0.3f);

    /// <summary>Turn at birth, degrees (only a square shows it).</summary>
    [field: TemplateField]
    public FloatRange StartRotation { get; set; } = new(0f, 360f);

    /// <summary>Spin, degrees per second.</summary>
    [field: TemplateField]
    public FloatRange AngularVelocity { get; set; } = FloatRange.Constant(0f);

    /// <summary>Colour of new particles; changing it affects only particles emitted afterwards.</summary>
    [field: TemplateField]
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When not empty, each new particle's colour is <see cref="StartColor"/> times one of these, picked at random (confetti).</summary>
    [field: TemplateField]
    public List<Color> StartColorPalette { get; set; } = [];

    /// <summary>Multiplies a particle's colour at the end of its life, reached linearly (white: no change; alpha 0: fades out).</summary>
    [field: TemplateField]
    public Color EndTint { get; set; } = Color.White;

    /// <summary>A particle's size at the end of its life as a fraction of its start size (0 shrinks to nothing).</summary>
    [field: TemplateField]
    public float EndSize { get; set; } = 1f;

    /// <summary>Multiplies the pull of gravity, 9.81 units/s² down (0: none).</summary>
    [field: TemplateField]
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second, exponential (0: none; confetti flutters at 1–2).</summary>
    [field: TemplateField]
    public float Drag { get; set; }

    /// <summary>Where particles start and which way they fly.</summary>
    [field: TemplateField]
    public ParticleEmissionShape EmissionShape { get; set; } = ParticleEmissionShape.Cone;

    /// <summary>Radius of the sphere, hemisphere or cone disc.</summary>
    [field: TemplateField]
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    [field: TemplateField]
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Whether live particles stay in the world or move with the object.</summary>
    [field: TemplateField]
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>How particles mix with what is behind them.</summary>
    [field: TemplateField]
    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Alpha;

    /// <summary>What one particle looks like.</summary>
    [field: TemplateField]
    public ParticleShape Shape { get; set; } = ParticleShape.SoftCircle;

    /// <summary>Destroy the object once a stopped or finished system has no particles left (one-shot effects).</summary>
    [field: TemplateField]
    public bool DestroyWhenDone { get; set; }

    /// <summary>Emitting and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Paused by <see cref="Pause"/>: nothing moves or is emitted until <see cref="Play"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Playing, paused, or particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Particle positions to world space (row-vector convention): identity in world space, the object's position and rotation in local space.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.World
        ? Matrix4x4.Identity
        : Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        RenderWorld.Register(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        if (_paused)
        {
            return;
        }
        var dt = Engine.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        Simulate(dt);
        if (_playing)
        {
            AdvanceEmission(dt);
        }
        if (DestroyWhenDone && !IsAlive)
        {
            Engine.Destroy(SceneObject);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        RenderWorld.Unregister(this);
        _playing = false;
        _paused = false;
        Clear();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => Clear();

    /// <summary>Starts a new cycle from its beginning, or resumes after <see cref="Pause"/>; does nothing while playing.</summary>
    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            if (_playing)
            {
                return;
            }
        }
        if (_playing)
        {
            return;
        }
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles run out unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _paused = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Freezes the particles and the emission until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_playing || _count > 0)
        {
            _paused = true;
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (a hit, a pickup).</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }
        EnsureCapacity();
        var random = Engine.Random;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var palette = StartColorPalette;
        for (var n = 0; n < count && _count < _particles.Length; n++)
        {
            ParticleEmitter.Sample(EmissionShape, ShapeRadius, ConeAngle, random, out var offset, out var direction);
            var speed = StartSpeed.Sample(random);
            ref var p = ref _particles[_count++];
            p.Position = local ? offset : position + Vector3.Transform(offset, rotation);
            p.Velocity = (local ? direction : Vector3.Transform(direction, rotation)) * speed;
            p.Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(random));
            p.Age = 0f;
            p.StartSize = StartSize.Sample(random);
            p.Size = p.StartSize;
            p.Rotation = StartRotation.Sample(random);
            p.AngularVelocity = AngularVelocity.Sample(random);
            var colour = StartColor;
            if (palette is { Count: > 0 })
            {
                colour *= palette[random.Range(0, palette.Count)];
            }
            p.StartColor = colour;
            p.Color = colour;
        }
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }
        var keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        var endTint = EndTint;
        var endSize = EndSize;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // order is no promise: the last particle fills the gap
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var t = p.Age / p.Lifetime;
            p.Color = p.StartColor * Color.Lerp(Color.White, endTint, t);
            p.Size = p.StartSize * (1f + (endSize - 1f) * t);
        }
    }

    private void AdvanceEmission(float dt)
    {
        var cycle = MathF.Max(Duration, 0.01f);
        var remaining = dt;
        while (true)
        {
            var end = _time + remaining;
            var stop = MathF.Min(end, cycle);
            EmitBursts(_time, stop);
            _emitDebt += EmissionRate * (stop - _time);
            if (_emitDebt >= 1f)
            {
                var n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (end < cycle)
            {
                _time = end;
                return;
            }
            remaining = end - cycle;
            if (!Looping)
            {
                _time = cycle;
                _playing = false;
                return;
            }
            _time = 0f;
            if (remaining <= 0f)
            {
                return;
            }
        }
    }

    // bursts at times in [from, to): one at 0 fires in the first frame of each cycle
    private void EmitBursts(float from, float to)
    {
        var bursts = Bursts;
        if (bursts == null)
        {
            return;
        }
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.Time >= from && b.Time < to)
            {
                Emit(b.Count);
            }
        }
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length == max)
        {
            return;
        }
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }
}
