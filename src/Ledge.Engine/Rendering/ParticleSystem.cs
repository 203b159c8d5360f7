using System.Numerics;

namespace Ledge.Engine;

/// <summary>
/// Short-lived sprites thrown out of the object: a burst on <see cref="Play"/>, a stream of <see cref="rate"/>
/// per second while playing, or <see cref="Emit(int)"/> on demand. Particles live in a fixed pool and use their own
/// random numbers, so effects never change the simulation. They advance after animation, in scaled time.
/// Angles are degrees counter-clockwise from +x, turned with the object and mirrored by a negative x scale.
/// </summary>
public sealed class ParticleSystem : Renderer, IColored
{
    /// <summary>Null: a square of flat colour.</summary>
    public Sprite? sprite;
    /// <summary>Tint of a particle at birth.</summary>
    public Color startColor = Color.White;
    /// <summary>Tint of a particle at death; between, it fades linearly.</summary>
    public Color endColor = Color.White;
    /// <summary>Seconds each particle lives.</summary>
    public float lifetime = 1f;
    /// <summary>Start speed in world units per second.</summary>
    public float speed = 2f;
    /// <summary>Full width of the cone of directions, degrees.</summary>
    public float spread = 30f;
    /// <summary>Centre of the cone of directions, degrees counter-clockwise from +x.</summary>
    public float direction = 90f;
    /// <summary>Downward acceleration in world units per second².</summary>
    public float gravity;
    /// <summary>Particles per second while playing; 0 = bursts only.</summary>
    public float rate;
    /// <summary>Particles emitted at once by Play (and at the start of every cycle when looping).</summary>
    public int burst = 10;
    /// <summary>Keep playing cycle after cycle until stopped; otherwise stop emitting after <see cref="duration"/>.</summary>
    public bool loop;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    /// <summary>Particle height in world units at birth and at death (width follows the sprite's shape).</summary>
    public float startSize = 0.25f;
    /// <summary>Particle height in world units at death.</summary>
    public float endSize = 0.25f;
    /// <summary>Particles stay where emitted; otherwise they move with the object.</summary>
    public bool worldSpace = true;
    /// <summary>Pool size; emission beyond it is dropped.</summary>
    public int maxParticles = 128;
    /// <summary>Starts playing as soon as the object is created.</summary>
    public bool playOnAwake;

    Color IColored.color { get => startColor; set => startColor = value; }

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
    }

    private Particle[] _pool = [];
    private int _alive;
    private bool _emitting;
    private float _cycleTime, _emitDebt;
    private uint _rng;

    /// <summary>Emitting, or a non-looping play's particles still alive. False right after Stop.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int particleCount => _alive;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _rng = (uint)(Sequence * 2654435761L) | 1u;
        EnsurePool();
        if (playOnAwake) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        _alive = 0;
        _emitting = false;
        isPlaying = false;
    }

    /// <summary>Emits a burst and starts a cycle (again from its start when already playing).</summary>
    public void Play()
    {
        EnsurePool();
        isPlaying = true;
        _emitting = true;
        _cycleTime = 0;
        _emitDebt = 0;
        Emit(burst);
    }

    /// <summary>Stops emitting; particles already out live their life.</summary>
    public void Stop()
    {
        _emitting = false;
        isPlaying = false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var t = transform;
        var lossy = t.lossyScale;
        var origin = worldSpace ? t.position.XY() : Vector2.Zero;
        float baseAngle = lossy.X < 0 ? 180f - direction : direction;
        baseAngle += t.rotationZ;
        for (int n = 0; n < count && _alive < _pool.Length; n++)
        {
            float angle = baseAngle + (NextUnit() - 0.5f) * spread;
            ref var p = ref _pool[_alive++];
            p.Position = origin;
            p.Velocity = VectorMath.Rotate(new Vector2(speed, 0), angle);
            p.Age = 0;
            p.Life = lifetime > 0 ? lifetime : 0.0001f;
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // Most systems wait for their next Play with nothing out.
        if (!_emitting && _alive == 0) { isPlaying = false; return; }
        float dt = Time.deltaTime;
        if (_emitting)
        {
            _cycleTime += dt;
            if (rate > 0)
            {
                _emitDebt += rate * dt;
                int due = (int)_emitDebt;
                _emitDebt -= due;
                Emit(due);
            }
            if (duration > 0 && _cycleTime >= duration)
            {
                if (loop) { _cycleTime -= duration; Emit(burst); }
                else _emitting = false;
            }
        }

        var fall = new Vector2(0, -gravity * dt);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i] = _pool[--_alive];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!_emitting && _alive == 0) isPlaying = false;
    }

    internal override void Emit(RenderSystem rendering, DrawList list)
    {
        if (_alive == 0) return;
        var s = sprite ?? rendering.WhitePixel;
        float aspect = (float)s.Width / s.Height;
        var t = transform;
        var offset = worldSpace ? Vector2.Zero : t.position.XY() + rendering.DrawOffset(t);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            float k = p.Age / p.Life;
            float h = startSize + (endSize - startSize) * k;
            if (h <= 0) continue;
            var size = new Vector2(h * aspect, h);
            var centre = p.Position + offset;
            if (!rendering.InView(centre, size)) continue;
            list.World.Add(new DrawCommand
            {
                Texture = s.Texture,
                Source = s.Source,
                Center = centre,
                Size = size,
                Tint = Color.Lerp(startColor, endColor, k),
                Mask = -1,
            });
        }
    }

    private void EnsurePool()
    {
        int n = Math.Max(0, maxParticles);
        if (_pool.Length == n) return;
        var pool = new Particle[n];
        _alive = Math.Min(_alive, n);
        Array.Copy(_pool, pool, _alive);
        _pool = pool;
    }

    private float NextUnit()
    {
        // xorshift32: the effect's own sequence, apart from the world's random source.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / (1 << 24));
    }
}
