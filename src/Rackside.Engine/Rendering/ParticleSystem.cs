using System.Numerics;

namespace Rackside.Engine.Rendering;

/// <summary>
/// A small puff emitter: camera-facing sprites that leave the object's position, drift, grow and fade out. The
/// particles are sprite renderers on child objects made at the first <see cref="Play"/>, reused from then on. Its
/// scatter comes from its own fixed sequence, so puffs never draw on the world's seeded random source.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Picture of one particle (a soft blob); none draws a plain square.</summary>
    public Sprite? sprite;

    public Color startColor = Color.white;

    /// <summary>Particles alive at once, at most.</summary>
    public int maxParticles = 24;

    /// <summary>Particles made per second while emitting, in game time.</summary>
    public float emissionRate = 14f;

    /// <summary>Seconds of life of one particle.</summary>
    public float lifetime = 1.1f;

    /// <summary>Size in metres when it is made and when it dies.</summary>
    public float startSize = 0.12f;

    public float endSize = 0.45f;

    /// <summary>Speed outwards along the ground, metres per second, and the rise.</summary>
    public float startSpeed = 0.35f;

    public float riseSpeed = 0.25f;

    /// <summary>Radius in metres around the object in which particles start.</summary>
    public float radius = 0.15f;

    /// <summary>Keeps emitting until <see cref="Stop"/>; otherwise a play lasts <see cref="duration"/> seconds.</summary>
    public bool loop = true;

    public float duration = 1f;

    // Run-time state: a copy starts with none of it (no list, no particles) and makes its own.
    [NotCloned] private List<Particle>? _particles;
    [NotCloned] private bool _emitting;
    [NotCloned] private float _emitted;
    [NotCloned] private float _playedFor;
    [NotCloned] private uint _state;

    private sealed class Particle
    {
        public SpriteRenderer renderer = null!;
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public bool alive;
    }

    /// <summary>Whether it is emitting or any particle is still fading.</summary>
    public bool isPlaying => _emitting || AliveCount > 0;

    public bool isEmitting => _emitting;

    public int AliveCount
    {
        get
        {
            int n = 0;
            if (_particles == null) return 0;
            foreach (var p in _particles)
            {
                if (p.alive) n++;
            }
            return n;
        }
    }

    public void Play()
    {
        _particles ??= new List<Particle>();
        if (_state == 0) _state = 0x9E3779B9u;
        _emitting = true;
        _emitted = 0f;
        _playedFor = 0f;
    }

    /// <summary>Stops emitting; the particles in the air fade out on their own.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops and takes every particle away at once.</summary>
    public void Clear()
    {
        _emitting = false;
        if (_particles == null) return;
        foreach (var p in _particles) Kill(p);
    }

    // After the frame's moves: the emitter may follow something, while what it let go of stays where it is in the world.
    protected override void LateUpdate()
    {
        if (_particles == null) return;
        float dt = Time.deltaTime;
        if (_emitting)
        {
            _playedFor += dt;
            _emitted += emissionRate * dt;
            while (_emitted >= 1f)
            {
                _emitted -= 1f;
                Emit();
            }
            if (!loop && _playedFor >= duration) _emitting = false;
        }
        float life = MathF.Max(lifetime, 1e-3f);
        foreach (var p in _particles)
        {
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= life)
            {
                Kill(p);
                continue;
            }
            float f = p.age / life;
            p.position += p.velocity * dt;
            p.renderer.transform.position = p.position;
            // Slows as it spreads, like dust settling into the air.
            p.velocity *= MathF.Max(0f, 1f - 1.8f * dt);
            float size = startSize + (endSize - startSize) * f;
            p.renderer.size = new Vector2(size, size);
            var c = startColor;
            // Swells in quickly, then thins away.
            float alpha = f < 0.15f ? f / 0.15f : 1f - (f - 0.15f) / 0.85f;
            p.renderer.color = new Color(c.r, c.g, c.b, c.a * Mathf.Clamp01(alpha));
        }
    }

    private void Emit()
    {
        var particles = _particles!;
        Particle? free = null;
        foreach (var p in particles)
        {
            if (p.alive) continue;
            free = p;
            break;
        }
        if (free == null)
        {
            if (particles.Count >= maxParticles) return;
            var go = new GameObject("Particle_" + particles.Count) { layer = gameObject.layer };
            go.transform.SetParent(transform, false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.billboard = true;
            sr.sprite = sprite;
            free = new Particle { renderer = sr };
            particles.Add(free);
        }
        float angle = Next() * MathF.PI * 2f;
        var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        float r = radius * MathF.Sqrt(Next());
        free.position = transform.position + dir * r + new Vector3(0f, startSize * 0.5f, 0f);
        free.renderer.transform.position = free.position;
        free.velocity = dir * startSpeed * (0.6f + 0.8f * Next()) + new Vector3(0f, riseSpeed * (0.5f + Next()), 0f);
        free.age = 0f;
        free.alive = true;
        free.renderer.size = new Vector2(startSize, startSize);
        free.renderer.color = new Color(startColor.r, startColor.g, startColor.b, 0f);
        free.renderer.gameObject.SetActive(true);
    }

    private static void Kill(Particle p)
    {
        p.alive = false;
        if (p.renderer != null) p.renderer.gameObject.SetActive(false);
    }

    // Xorshift: the same scatter every run.
    private float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }
}
