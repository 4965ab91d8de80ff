using System.Numerics;

namespace Engine;

/// <summary>
/// Emits and simulates particles for effects (smoke, confetti, debris, sparks). It steps itself on game
/// time every frame, or every physics step with <see cref="UseFixedStep"/>; after
/// <see cref="Simulate"/> it is paused and moves only when simulated again or played. Particles live in
/// one array of <see cref="MaxParticles"/>, taken from the world's spare arrays when the system wakes and given
/// back when it is destroyed, so a running effect allocates nothing and an effect built again takes the last one's.
/// Randomness comes from the world's seeded random, drawn once each time the effect restarts.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float StandardGravity = 9.81f;
    private const float LongestSubStep = 1f / 30f;

    private readonly List<ParticleSystem> _family = [];
    // Empty until the system wakes (or first emits) and takes an array of _capacity.
    private Particle[] _particles = [];
    private int _capacity = 1000;
    private int _count;
    private float _duration = 5f;
    private float _cycleTime;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private ParticleRandom _random;

    // Main settings.

    /// <summary>Length of one emission cycle in seconds (at least 0.05).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? Math.Max(0.05f, value) : 5f;
    }

    /// <summary>Emission starts a new cycle when one ends; otherwise it stops after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Start spin in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Spin in degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;

    public ParticleColor StartColor { get; set; } = Color.White;

    /// <summary>Multiple of the standard downward gravity (9.81 along -Y); negative values make particles rise.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second, as a fraction (0 keeps speed).</summary>
    public float Drag { get; set; }

    /// <summary>Capacity of the particle array; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _capacity;
        set
        {
            var capacity = Math.Max(1, value);
            if (capacity == _capacity) return;
            _capacity = capacity;
            if (_particles.Length == 0) return;
            // A system already holding its array moves its live particles into one of the new capacity.
            var pool = World.Current.GetSystem<ParticlePool>();
            var resized = pool.Take(capacity);
            _count = Math.Min(_count, capacity);
            Array.Copy(_particles, resized, _count);
            pool.Give(_particles);
            _particles = resized;
        }
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Plays when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Steps at the physics rate instead of once per frame.</summary>
    public bool UseFixedStep { get; set; }

    // Emission, shape and over-lifetime modules.

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts in each cycle.</summary>
    public List<ParticleBurst> Bursts { get; set; } = [];

    public ParticleShape Shape { get; set; } = new();

    /// <summary>Tint over each particle's life, multiplied with its start colour; null: none.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    public SizeCurve SizeOverLifetime { get; set; } = SizeCurve.Constant;

    // State.

    /// <summary>True from <see cref="Play"/> until emission has stopped and the last particle has died; false while paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Held after <see cref="Simulate"/>, until played again.</summary>
    public bool IsPaused => _paused;

    /// <summary>Emitting new particles: playing, within its cycle (or looping) and not stopped or paused.</summary>
    public bool IsEmitting => _emitting && !_paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    public int ParticleCount => _count;

    /// <summary>The live particles, positions in world space.</summary>
    public ReadOnlySpan<Particle> LiveParticles
    {
        get
        {
            if (SimulationSpace == ParticleSimulationSpace.Local)
            {
                var toWorld = Transform.LocalToWorld;
                for (var i = 0; i < _count; i++) _particles[i].Position = Vector3.Transform(_particles[i].SimulatedPosition, toWorld);
            }
            return new ReadOnlySpan<Particle>(_particles, 0, _count);
        }
    }

    /// <summary>Still emitting or still showing particles.</summary>
    public bool IsAlive() => _emitting || _count > 0;

    /// <summary>Starts a new cycle if stopped, or resumes a paused system; a playing system goes on.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Family(withChildren)) system.PlaySelf();
    }

    /// <summary>Stops emitting; existing particles live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        foreach (var system in Family(withChildren)) system.StopSelf(clear);
    }

    /// <summary>Removes every particle at once; emission goes on if it was on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Family(withChildren)) system.ClearSelf();
    }

    /// <summary>
    /// Advances by <paramref name="t"/> seconds now (from a fresh start with <paramref name="restart"/>)
    /// and leaves the system paused, so whoever simulates it drives its time.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var system in Family(withChildren)) system.SimulateSelf(t, restart);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        if (!_playing && !_emitting && _count == 0) _random = NewRandom();
        var gravity = GravityInSimulationSpace();
        for (var i = 0; i < count; i++) Spawn(0f, gravity);
        if (_count > 0) _playing = true;
    }

    protected override void Awake() => TakeParticles();

    protected override void OnEnable()
    {
        World.Current.GetSystem<RenderRegistry>().Add(this);
        if (PlayOnAwake && !IsPlaying) PlaySelf();
    }

    protected override void OnDisable() => World.Current.FindSystem<RenderRegistry>()?.Remove(this);

    protected override void OnDestroy()
    {
        World.Current.GetSystem<ParticlePool>().Give(_particles);
        _particles = [];
        _count = 0;
    }

    protected override void Update()
    {
        if (!UseFixedStep) StepSelf(Engine.Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (UseFixedStep) StepSelf(Engine.Time.FixedDeltaTime);
    }

    private void TakeParticles()
    {
        if (_particles.Length == 0) _particles = World.Current.GetSystem<ParticlePool>().Take(_capacity);
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        _family.Clear();
        if (withChildren && !IsDestroyed) GameObject.GetComponentsInChildren(includeInactive: false, _family);
        _family.Remove(this);
        _family.Insert(0, this);
        return _family;
    }

    private void PlaySelf()
    {
        _paused = false;
        if (!_emitting) Restart(keepParticles: true);
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        _paused = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    private void ClearSelf()
    {
        _count = 0;
        if (!_emitting) _playing = false;
    }

    private void SimulateSelf(float t, bool restart)
    {
        if (restart) Restart(keepParticles: false);
        Advance(float.IsFinite(t) ? Math.Max(0f, t) : 0f);
        _paused = true;
    }

    private void StepSelf(float deltaTime)
    {
        if (_paused || !IsAlive()) return;
        Advance(deltaTime);
    }

    private void Restart(bool keepParticles)
    {
        if (!keepParticles) _count = 0;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _emitting = true;
        _playing = true;
        _random = NewRandom();
    }

    private static ParticleRandom NewRandom() => new((uint)World.Current.Random.Next());

    private void Advance(float deltaTime)
    {
        var subSteps = Math.Max(1, (int)MathF.Ceiling(deltaTime / Math.Min(LongestSubStep, _duration)));
        var step = deltaTime / subSteps;
        var gravity = GravityInSimulationSpace();
        for (var i = 0; i < subSteps; i++) AdvanceStep(step, gravity);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void AdvanceStep(float deltaTime, Vector3 gravity)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!Integrate(ref _particles[i], deltaTime, gravity)) _particles[i] = _particles[--_count];
        }
        if (!_emitting) return;

        var end = _cycleTime + deltaTime;
        if (end < _duration)
        {
            EmitBetween(_cycleTime, end, 0f, gravity);
            _cycleTime = end;
            return;
        }
        var overrun = end - _duration;
        EmitBetween(_cycleTime, _duration, overrun, gravity);
        if (Looping)
        {
            _cycleTime = Math.Min(overrun, _duration);
            EmitBetween(0f, _cycleTime, 0f, gravity);
        }
        else
        {
            _cycleTime = _duration;
            _emitting = false;
        }
    }

    /// <summary>Emits what falls due in cycle time [from, to); a particle born at τ has aged to - τ + <paramref name="extraAge"/> by the step's end.</summary>
    private void EmitBetween(float from, float to, float extraAge, Vector3 gravity)
    {
        if (RateOverTime > 0f)
        {
            _emitCarry += RateOverTime * (to - from);
            while (_emitCarry >= 1f)
            {
                _emitCarry -= 1f;
                Spawn(_emitCarry / RateOverTime + extraAge, gravity);
            }
        }
        var bursts = Bursts;
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst.Time < from || burst.Time >= to) continue;
            for (var i = 0; i < burst.Count; i++) Spawn(to - burst.Time + extraAge, gravity);
        }
    }

    private void Spawn(float age, Vector3 gravity)
    {
        if (_count >= _capacity) return;
        TakeParticles();
        Shape.Sample(ref _random, out var position, out var direction);
        var velocity = direction * StartSpeed.Draw(ref _random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        var startColor = StartColor.Draw(ref _random);
        var startSize = StartSize.Draw(ref _random);
        var particle = new Particle
        {
            SimulatedPosition = position,
            Velocity = velocity,
            StartColor = startColor,
            StartSize = startSize,
            Lifetime = Math.Max(1e-3f, StartLifetime.Draw(ref _random)),
            Rotation = StartRotation.Draw(ref _random),
            AngularVelocity = RotationSpeed.Draw(ref _random),
        };
        if (Integrate(ref particle, Math.Max(0f, age), gravity)) _particles[_count++] = particle;
    }

    /// <summary>Ages and moves one particle; false when it has died.</summary>
    private bool Integrate(ref Particle particle, float deltaTime, Vector3 gravity)
    {
        particle.Age += deltaTime;
        if (particle.Age >= particle.Lifetime) return false;
        particle.Velocity += gravity * deltaTime;
        if (Drag > 0f) particle.Velocity /= 1f + Drag * deltaTime;
        particle.SimulatedPosition += particle.Velocity * deltaTime;
        particle.Position = particle.SimulatedPosition;
        particle.Rotation += particle.AngularVelocity * deltaTime;
        var life = particle.NormalizedAge;
        particle.Size = particle.StartSize * SizeOverLifetime.Evaluate(life);
        particle.Color = ColorOverLifetime is { } gradient ? Multiply(particle.StartColor, gradient.Evaluate(life)) : particle.StartColor;
        return true;
    }

    private Vector3 GravityInSimulationSpace()
    {
        var gravity = new Vector3(0f, -StandardGravity * GravityModifier, 0f);
        return SimulationSpace == ParticleSimulationSpace.Local ? Transform.InverseTransformDirection(gravity) : gravity;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
