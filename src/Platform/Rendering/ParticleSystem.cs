using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// A burst of small glowing particles thrown from the object's position. Simulated here so that every host
/// (and a test) sees the same particles; the desktop draws them.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    // The list of a destroyed effect where there is one: effects are made and dropped by the hundred, and their
    // particles were most of what a crowded board allocated.
    private List<Particle> _particles = TakeSpareList();
    [ThreadStatic] private static Stack<List<Particle>>? t_spareLists;
    // Seeded here, or else drawn from the world's seed, fixed at the first burst, so that a seeded run repeats its
    // effects; those draws come from the world's kept sequence, in the order a generator of that seed gives them.
    private Random? _random;
    private int? _drawSeed;
    private int _drawn;
    private List<double>? _draws;

    public Color StartColor { get; set; } = Color.White;
    public float StartSpeed { get; set; } = 4f;
    public float StartLifetime { get; set; } = 0.8f;
    public float StartSize { get; set; } = 0.25f;
    public int BurstCount { get; set; } = 24;

    /// <summary>Downward pull on the particles, in units per second squared.</summary>
    public float GravityModifier { get; set; } = 2f;

    /// <summary>Bias of the throw direction (for example up for a fountain, forward for a muzzle flash).</summary>
    public Vector3 DirectionBias { get; set; } = Vector3.Zero;

    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying => _particles.Count > 0;
    /// <summary>The live particles; a span, so drawing them every frame makes no garbage.</summary>
    public ReadOnlySpan<Particle> Particles => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_particles);

    public void Play()
    {
        if (_random is null)
        {
            _drawSeed ??= World.DeriveSeed("particles");
            // Six draws a particle.
            _draws = ParticleDraws.Of(World).Sequence(_drawSeed.Value, _drawn + 6 * Math.Max(0, BurstCount));
        }
        var origin = Transform.Position;
        _particles.EnsureCapacity(_particles.Count + BurstCount);
        for (var i = 0; i < BurstCount; i++)
        {
            var dir = new Vector3(Next(), Next(), Next());
            if (PortableMath.LengthSquared(dir) < 1e-4f) dir = Vector3.UnitY;
            dir = PortableMath.Normalize(PortableMath.Normalize(dir) + DirectionBias);
            var speed = StartSpeed * (0.5f + 0.5f * (float)NextDouble());
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = dir * speed,
                Lifetime = StartLifetime * (0.6f + 0.4f * (float)NextDouble()),
                Size = StartSize * (0.6f + 0.8f * (float)NextDouble()),
            });
        }
    }

    public void Stop() => _particles.Clear();

    public void Seed(int seed) => _random = new Random(seed);

    // The burst's room is made with the effect, not at its first frame.
    protected internal override void Awake()
    {
        if (PlayOnAwake) _particles.EnsureCapacity(BurstCount);
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        var count = _particles.Count;
        if (count == 0) return;
        var dt = World.Time.DeltaTime;
        var fall = new Vector3(0f, -GravityModifier * dt, 0f);
        var drag = MathF.Max(0f, 1f - 1.5f * dt);
        // Survivors move down over the dead in one pass, keeping their order; until the first dies, each is
        // changed where it lies.
        var particles = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_particles);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var age = p.Age + dt;
            if (age >= p.Lifetime) continue;
            var velocity = (p.Velocity + fall) * drag;
            ref var q = ref particles[kept++];
            q.Age = age;
            q.Velocity = velocity;
            q.Position = p.Position + velocity * dt;
            if (!System.Runtime.CompilerServices.Unsafe.AreSame(ref p, ref q))
            {
                q.Lifetime = p.Lifetime;
                q.Size = p.Size;
            }
        }
        if (kept < count) _particles.RemoveRange(kept, count - kept);
    }

    protected internal override void OnDestroy()
    {
        // Its list, emptied, goes to an effect made later; this one keeps an empty list of its own.
        var spare = t_spareLists ??= new Stack<List<Particle>>();
        if (spare.Count < MaxSpareLists)
        {
            _particles.Clear();
            spare.Push(_particles);
        }
        _particles = [];
    }

    private const int MaxSpareLists = 256;

    private static List<Particle> TakeSpareList() => t_spareLists is { Count: > 0 } spare ? spare.Pop() : [];

    private float Next() => (float)(NextDouble() * 2.0 - 1.0);

    private double NextDouble() => _random?.NextDouble() ?? _draws![_drawn++];

    private protected override void OnRunningChanged() => World.Renderers.Note(this);
}
