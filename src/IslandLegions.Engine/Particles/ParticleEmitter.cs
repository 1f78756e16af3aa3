using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// A small particle system. Particles are emitted from the object's position (within
/// <see cref="shapeRadius"/>) into a cone of <see cref="spreadAngle"/> degrees around the object's
/// <see cref="emitAxis"/>, in bursts and at a steady <see cref="rateOverTime"/>, for <see cref="duration"/>
/// seconds per cycle (cycles repeat with <see cref="loop"/>). They live in world space: moving the
/// emitter leaves them behind. Each one falls with <see cref="gravity"/>, slows with <see cref="drag"/>,
/// grows from <see cref="startSize"/> to <see cref="endSize"/> and fades from <see cref="startColor"/>
/// towards <see cref="endTint"/> and <see cref="endAlpha"/>. Simulated in LateUpdate with no allocation;
/// the renderer draws <see cref="Active"/> emitters through <see cref="particles"/>.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    static readonly List<ParticleEmitter> _active = new();

    /// <summary>Emitters that are playing or still have live particles: what the renderer draws.</summary>
    public static IReadOnlyList<ParticleEmitter> Active => _active;

    public bool playOnAwake = true;
    public bool loop;
    public float duration = 1f;
    public float startDelay;
    public Color startColor = Color.white;
    /// <summary>Seconds a particle lives, varied by ± <see cref="lifetimeVariation"/> (a fraction).</summary>
    public float startLifetime = 1f;
    public float lifetimeVariation;
    /// <summary>Metres per second at birth, varied by ± <see cref="speedVariation"/> (a fraction).</summary>
    public float startSpeed = 3f;
    public float speedVariation;
    /// <summary>Full cone angle in degrees: 0 emits along the axis, 360 in every direction.</summary>
    public float spreadAngle = 30f;
    /// <summary>Local direction of emission (up by default).</summary>
    public Vector3 emitAxis = new(0, 1, 0);
    public float shapeRadius;
    /// <summary>Downward acceleration in m/s² (9.81 for real weight).</summary>
    public float gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public float startSize = 0.2f;
    public float endSize = 0.2f;
    public float sizeVariation;
    /// <summary>Colour multiplier reached at the end of a particle's life.</summary>
    public Color endTint = Color.white;
    /// <summary>Alpha multiplier reached at the end of a particle's life (0 fades out).</summary>
    public float endAlpha;
    public float rateOverTime;
    public int maxParticles = 100;
    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = ParticleShape.Billboard;
    public bool useUnscaledTime;

    Particle[] _particles = Array.Empty<Particle>();
    ParticleVertex[] _view = Array.Empty<ParticleVertex>();
    int _count;
    bool _playing, _emitting, _registered, _fresh;
    float _cycleTime, _rateCarry;
    uint _rng;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float time => _cycleTime;

    /// <summary>The live particles, as of the last simulation step.</summary>
    public ReadOnlySpan<ParticleVertex> particles => new(_view, 0, _count);

    /// <summary>Adds a burst at the start of each cycle (or at <paramref name="time"/>).</summary>
    public ParticleEmitter AddBurst(int count, float time = 0f)
    {
        bursts.Add(new ParticleBurst(time, count));
        return this;
    }

    protected override void Awake() => Seed();

    protected override void OnEnable()
    {
        if (playOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        Clear(false);
        _playing = _emitting = false;
        Unlist();
    }

    protected override void OnDestroy() => Unlist();

    protected internal override void OnCloned(Component original)
    {
        _count = 0;
        _playing = _emitting = _registered = false;
        _particles = Array.Empty<Particle>();
        _view = Array.Empty<ParticleVertex>();
        Seed();
    }

    void Seed() => _rng = (uint)GetInstanceID() * 2654435761u | 1u;

    /// <summary>Starts a new cycle (restarting one under way); with children, every emitter below too.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(e => e.Play(false)); }
        _playing = _emitting = true;
        _cycleTime = -startDelay;
        _rateCarry = 0f;
        _fresh = true; // bursts at time 0 go out at the next step, so a tint set right after Play still applies
        if (isActiveAndEnabled) List();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) ForChildren(e => e.Stop(false, clear));
        _playing = _emitting = false;
        if (clear) Clear(false);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForChildren(e => e.Clear(false));
        _count = 0;
    }

    void ForChildren(Action<ParticleEmitter> act)
    {
        foreach (var e in GetComponentsInChildren<ParticleEmitter>(true))
            if (e != this) act(e);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        // Particles are only ever drawn: with nothing drawn the emitter keeps its timing and emits none.
        if (count <= 0 || Application.nothingDrawn) return;
        Ensure();
        var origin = transform.position;
        var axis = Vector3.Normalize(emitAxis == Vector3.Zero ? Vectors.Up : emitAxis);
        // The cone is drawn around +Z, then turned onto the axis and the object's rotation.
        var rot = transform.rotation * Rotations.FromToRotation(new Vector3(0, 0, 1), axis);
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            ref var p = ref _particles[_count++];
            var dir = rot.Rotate(RandomInCone(spreadAngle));
            p.position = origin + (shapeRadius > 0f ? RandomInSphere() * shapeRadius : Vector3.Zero);
            p.velocity = dir * (startSpeed * Vary(speedVariation));
            p.age = 0f;
            p.lifetime = MathF.Max(0.01f, startLifetime * Vary(lifetimeVariation));
            p.size = Vary(sizeVariation);
            p.color = startColor;
            WriteView(_count - 1);
        }
        if (isActiveAndEnabled) List();
    }

    void Ensure()
    {
        int n = Math.Max(0, maxParticles);
        if (_particles.Length == n) return;
        Array.Resize(ref _particles, n);
        Array.Resize(ref _view, n);
        _count = Math.Min(_count, n);
    }

    protected override void LateUpdate()
    {
        if (!_registered) return;
        Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) return;
        // Age and move the live particles; the dead are replaced by the last one.
        float fall = gravity * dt, keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity.Y -= fall;
            p.velocity *= keep;
            p.position += p.velocity * dt;
            WriteView(i);
            i++;
        }

        if (_emitting)
        {
            float from = _cycleTime;
            _cycleTime += dt;
            if (_cycleTime >= 0f)
            {
                float start = MathF.Max(from, 0f);
                float end = MathF.Min(_cycleTime, duration);
                if (end > start && rateOverTime > 0f)
                {
                    _rateCarry += (end - start) * rateOverTime;
                    int n = (int)_rateCarry;
                    _rateCarry -= n;
                    Emit(n);
                }
                EmitBursts(_fresh ? float.NegativeInfinity : from, MathF.Min(_cycleTime, duration));
                _fresh = false;
                if (_cycleTime >= duration)
                {
                    if (loop && duration > 0f)
                    {
                        // Start the next cycle with what is left of this step.
                        _cycleTime -= duration;
                        EmitBursts(float.NegativeInfinity, _cycleTime);
                    }
                    else _emitting = false;
                }
            }
        }

        if (!_emitting && _count == 0)
        {
            _playing = false;
            Unlist();
        }
    }

    /// <summary>Bursts whose time lies in (from, to]; the first step of a cycle passes −∞ so bursts at 0 count.</summary>
    void EmitBursts(float from, float to)
    {
        for (int i = 0; i < bursts.Count; i++)
        {
            float t = bursts[i].time;
            if (t > from && t <= to) Emit(bursts[i].count);
        }
    }

    void WriteView(int i)
    {
        ref var p = ref _particles[i];
        float f = p.age / p.lifetime;
        ref var v = ref _view[i];
        v.position = p.position;
        v.size = (startSize + (endSize - startSize) * f) * p.size;
        var c = p.color;
        var end = new Color(c.r * endTint.r, c.g * endTint.g, c.b * endTint.b, c.a * endAlpha);
        v.color = Color.Lerp(c, end, f);
    }

    void List()
    {
        if (_registered) return;
        _registered = true;
        _active.Add(this);
    }

    void Unlist()
    {
        if (!_registered) return;
        _registered = false;
        _active.Remove(this);
    }

    // ---- randomness (per emitter, reproducible) ----

    float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    float Vary(float fraction) => fraction <= 0f ? 1f : 1f + (Next01() * 2f - 1f) * fraction;

    Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>A unit vector within half of <paramref name="angle"/> degrees of +Z, spread evenly over the cap.</summary>
    Vector3 RandomInCone(float angle)
    {
        float half = Mathf.Clamp(angle * 0.5f, 0f, 180f) * Mathf.Deg2Rad;
        float cosMax = MathF.Cos(half);
        float z = 1f - Next01() * (1f - cosMax);
        float phi = Next01() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    internal static void Reset() => _active.Clear();
}
