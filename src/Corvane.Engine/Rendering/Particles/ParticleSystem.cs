using System.Numerics;

namespace Corvane.Engine.Rendering;

/// <summary>
/// Emits square particles from its origin in random directions of the XY plane, stepped by the frame
/// clock. The <see cref="ParticleSystemRenderer"/> beside it (added when missing) draws and sorts them.
/// </summary>
[SceneComponent("ParticleSystem", typeof(RenderingComponents), nameof(RenderingComponents.ReadParticleSystem))]
public sealed class ParticleSystem : Behaviour
{
    private readonly List<Particle> _particles = [];
    private Random _random = new(0);
    private float _emitDebt;
    private float _time;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 5f;

    /// <summary>Edge length in world units.</summary>
    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>World units per second.</summary>
    public float StartSpeed { get; set; } = 5f;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Seconds of emission per cycle; a looping system starts the next cycle, another stops.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles fade to transparent over their life.</summary>
    public bool FadeOut { get; set; }

    public int RandomSeed
    {
        set => _random = new Random(value);
    }

    /// <summary>Emitting, or still showing particles after a stop.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public int ParticleCount => _particles.Count;

    internal IReadOnlyList<Particle> Particles => _particles;

    public void Play()
    {
        if (!IsEmitting)
            _time = 0f;
        IsPlaying = IsEmitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
            Clear();
        IsPlaying = _particles.Count > 0;
    }

    public void Clear()
    {
        _particles.Clear();
        _emitDebt = 0f;
    }

    /// <summary>Emits <paramref name="count"/> particles at once (up to the maximum).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var angle = _random.NextSingle() * MathF.Tau;
            var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            _particles.Add(new Particle(Vector3.Zero, direction * StartSpeed, 0f, StartLifetime, StartSize, StartColor));
        }
        if (count > 0)
            IsPlaying = true;
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/>: ageing, moving, then emitting.</summary>
    public void Simulate(float seconds)
    {
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            var age = p.Age + seconds;
            if (age >= p.Lifetime)
                _particles.RemoveAt(i);
            else
                _particles[i] = p with { Age = age, Position = p.Position + p.Velocity * seconds };
        }
        if (IsEmitting)
        {
            _time += seconds;
            _emitDebt += EmissionRate * seconds;
            // The small slack absorbs float error so 10 per second over 30 frames gives exactly 10.
            var due = (int)(_emitDebt + 1e-4f);
            _emitDebt -= due;
            Emit(due);
            if (!Loop && _time >= Duration)
                IsEmitting = false;
            else if (Loop && _time >= Duration)
                _time -= Duration;
        }
        IsPlaying = IsEmitting || _particles.Count > 0;
    }

    protected override void Awake()
    {
        if (GetComponent<ParticleSystemRenderer>() is null)
            GameObject.AddComponent<ParticleSystemRenderer>();
        if (PlayOnAwake)
            Play();
    }

    protected override void Update() => Simulate(FrameClock.Current.DeltaTime);

    internal readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color);
}
