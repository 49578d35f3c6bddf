namespace Engine.Rendering;

/// <summary>
/// Emits and moves particles on the engine clock: while it plays it emits <see cref="EmissionModule.rateOverTime"/>
/// particles a second for <see cref="MainModule.duration"/> seconds (again and again when it loops), each with the
/// start lifetime, speed, size and colour of <see cref="main"/>, flying from the object's position in a random
/// direction within 25 degrees of its forward axis. A <see cref="ParticleSystemRenderer"/> on the same object draws
/// them as camera-facing quads.
/// </summary>
/// <remarks>
/// The system steps in the late update of each frame by the scaled frame time times the simulation speed. Stopped,
/// it keeps moving its living particles until they die; paused, nothing moves. A system on an inactive object does
/// not step. Random values come from <see cref="EngineRandom"/>, so a seeded engine emits the same particles.
/// </remarks>
public sealed partial class ParticleSystem : Behaviour
{
    const float ConeHalfAngle = 25f * Mathf.Deg2Rad;

    [SerializeField] private float m_Duration = 5f;
    [SerializeField] private bool m_Loop = true;
    [SerializeField] private bool m_PlayOnAwake = true;
    [SerializeField] private Vector2 m_StartLifetime = new(5f, 5f);
    [SerializeField] private ParticleSystemCurveMode m_StartLifetimeMode;
    [SerializeField] private Vector2 m_StartSpeed = new(5f, 5f);
    [SerializeField] private ParticleSystemCurveMode m_StartSpeedMode;
    [SerializeField] private Vector2 m_StartSize = new(1f, 1f);
    [SerializeField] private ParticleSystemCurveMode m_StartSizeMode;
    [SerializeField] private Color m_StartColorMin = Color.white;
    [SerializeField] private Color m_StartColorMax = Color.white;
    [SerializeField] private ParticleSystemGradientMode m_StartColorMode;
    [SerializeField] private ParticleSystemSimulationSpace m_SimulationSpace;
    [SerializeField] private int m_MaxParticles = 1000;
    [SerializeField] private float m_SimulationSpeed = 1f;
    [SerializeField] private bool m_EmissionEnabled = true;
    [SerializeField] private Vector2 m_RateOverTime = new(10f, 10f);
    [SerializeField] private ParticleSystemCurveMode m_RateOverTimeMode;

    Particle[] _particles = [];
    int _count;
    bool _playing;
    bool _paused;
    bool _emitting;
    float _time;
    float _emitDebt;
    MainModule? _main;
    EmissionModule? _emission;

    /// <summary>The main settings (a view of this system).</summary>
    public MainModule main => _main ??= new MainModule(this);

    /// <summary>The emission settings (a view of this system).</summary>
    public EmissionModule emission => _emission ??= new EmissionModule(this);

    /// <summary>True while the system plays and is not paused (also after a non-looping cycle, until its last particle dies).</summary>
    public bool isPlaying => _playing && !_paused;

    /// <summary>True while the system plays, is not paused and still emits in its cycle.</summary>
    public bool isEmitting => _playing && !_paused && _emitting;

    /// <summary>True while the system is paused.</summary>
    public bool isPaused => _paused;

    /// <summary>True when the system neither plays nor is paused.</summary>
    public bool isStopped => !_playing && !_paused;

    /// <summary>The number of living particles.</summary>
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle of emission.</summary>
    public float time => _time;

    /// <summary>
    /// Starts playing from the beginning of a cycle, or goes on where it was when paused; with
    /// <paramref name="withChildren"/> the particle systems below the object too.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        foreach (ParticleSystem system in Systems(withChildren))
            system.PlayOne();
    }

    /// <summary>Pauses the system (and those below it): nothing moves or emits until it plays again.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (ParticleSystem system in Systems(withChildren))
        {
            if (system._playing)
                system._paused = true;
        }
    }

    /// <summary>
    /// Stops emitting (the system and those below it); <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>
    /// also removes the living particles, otherwise they live out their lifetime.
    /// </summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (ParticleSystem system in Systems(withChildren))
        {
            system._playing = false;
            system._paused = false;
            system._emitting = false;
            system._time = 0f;
            system._emitDebt = 0f;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
                system._count = 0;
        }
    }

    /// <summary>Removes every living particle (of this system and those below it) without changing whether they play.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (ParticleSystem system in Systems(withChildren))
            system._count = 0;
    }

    /// <summary>True while the system emits or has living particles (checking those below it too).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (ParticleSystem system in Systems(withChildren))
        {
            if (system._count > 0 || system.isEmitting)
                return true;
        }
        return false;
    }

    /// <summary>Copies the living particles into the array (as many as fit) and gives how many were copied.</summary>
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = Math.Min(particles.Length, _count);
        Array.Copy(_particles, particles, n);
        return n;
    }

    internal ReadOnlySpan<Particle> Living => _particles.AsSpan(0, _count);

    internal MinMaxGradient StartGradient
    {
        get => m_StartColorMode == ParticleSystemGradientMode.TwoColors
            ? new MinMaxGradient(m_StartColorMin, m_StartColorMax)
            : new MinMaxGradient(m_StartColorMax);
        set => (m_StartColorMode, m_StartColorMin, m_StartColorMax) = (value.mode == ParticleSystemGradientMode.TwoColors
            ? ParticleSystemGradientMode.TwoColors : ParticleSystemGradientMode.Color, value.colorMin, value.colorMax);
    }

    IEnumerable<ParticleSystem> Systems(bool withChildren) =>
        withChildren ? sceneObject.GetComponentsInChildren<ParticleSystem>(true) : [this];

    void PlayOne()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing)
            return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    private void Awake()
    {
        if (m_PlayOnAwake)
            PlayOne();
    }

    private void LateUpdate() => Step(Time.deltaTime * m_SimulationSpeed);

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    internal void Step(float dt)
    {
        if (_paused || !(dt > 0f) || !float.IsFinite(dt))
            return;
        Age(dt);
        if (_playing && _emitting)
            Emit(dt);
        if (_playing && !_emitting && _count == 0)
            _playing = false;
    }

    void Age(float dt)
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            float left = p.remainingLifetime - dt;
            if (left <= 0f)
                continue;
            p.remainingLifetime = left;
            p.position += p.velocity * dt;
            _particles[kept++] = p;
        }
        _count = kept;
    }

    void Emit(float dt)
    {
        float duration = MathF.Max(0.05f, m_Duration);
        float emitTime = dt;
        _time += dt;
        if (_time >= duration)
        {
            if (m_Loop)
            {
                _time %= duration;
            }
            else
            {
                emitTime = MathF.Max(0f, dt - (_time - duration));
                _time = duration;
                _emitting = false;
            }
        }
        if (!m_EmissionEnabled)
            return;
        float rate = MathF.Max(0f, Curve(m_RateOverTime, m_RateOverTimeMode).Evaluate(EngineRandom.value));
        _emitDebt += rate * emitTime;
        int wanted = (int)_emitDebt;
        if (wanted <= 0)
            return;
        _emitDebt -= wanted;
        int room = Math.Max(0, m_MaxParticles - _count);
        int n = Math.Min(wanted, room);
        if (n == 0)
        {
            // A full system drops what it could not emit rather than bursting once there is room.
            _emitDebt = 0f;
            return;
        }
        if (_particles.Length < _count + n)
            Array.Resize(ref _particles, Math.Max(_count + n, Math.Min(Math.Max(16, _particles.Length * 2), m_MaxParticles)));
        for (int i = 0; i < n; i++)
        {
            Particle p = NewParticle();
            if (p.remainingLifetime > 0f)
                _particles[_count++] = p;
        }
    }

    Particle NewParticle()
    {
        // A direction in a cone about forward, uniform over the cone's cap.
        float cosMax = MathF.Cos(ConeHalfAngle);
        float z = 1f - EngineRandom.value * (1f - cosMax);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float turn = EngineRandom.value * 2f * MathF.PI;
        var local = new Vector3(ring * MathF.Cos(turn), ring * MathF.Sin(turn), z);
        float speed = Curve(m_StartSpeed, m_StartSpeedMode).Evaluate(EngineRandom.value);
        float lifetime = Curve(m_StartLifetime, m_StartLifetimeMode).Evaluate(EngineRandom.value);
        float size = Curve(m_StartSize, m_StartSizeMode).Evaluate(EngineRandom.value);
        Color color = StartGradient.Evaluate(EngineRandom.value);
        Vector3 position = Vector3.zero;
        Vector3 velocity = local * speed;
        if (m_SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            Transform t = transform;
            position = t.position;
            velocity = t.rotation * velocity;
        }
        return new Particle
        {
            position = position,
            velocity = velocity,
            startSize = MathF.Max(0f, size),
            startColor = color,
            startLifetime = lifetime,
            remainingLifetime = lifetime,
        };
    }
}
