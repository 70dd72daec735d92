using System.Numerics;

namespace Marbleton.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;
}

/// <summary>
/// Particles simulated on the CPU in Update: emitted along the object's forward axis within a cone,
/// moved by their velocity and gravity, fading from the start to the end colour over their life.
/// Stop ends emission and lets live particles finish; a system that does not loop stops emitting
/// after its duration and stops playing once its last particle is gone.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Particles emitted per second while emitting.</summary>
    public float rate = 10f;
    public float startLifetime = 2f;
    public float startSize = 0.1f;
    public float endSize = 0.1f;
    public float startSpeed = 1f;
    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float spreadAngle = 20f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float shapeRadius;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity;
    public int maxParticles = 400;
    public bool useUnscaledTime;
    /// <summary>Drawn with additive blending (fire, sparks) rather than alpha (smoke, dust).</summary>
    public bool additive = true;

    List<Particle> live = new();
    Random rng = new(1);
    float emitCarry;
    bool playing, emitting;

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public bool isStopped => !playing && live.Count == 0;
    public int particleCount => live.Count;
    /// <summary>Seconds since the last Play.</summary>
    public float time { get; private set; }
    public IReadOnlyList<Particle> Particles => live;

    protected override void Awake()
    {
        rng = new Random(StableSeed(gameObject.name) ^ (int)gameObject.order);
        RenderWorld.Of(EngineOf).Add(RenderWorld.Of(EngineOf).particleSystems, this);
        if (playOnAwake) Play();
    }

    protected override void OnDestroy() => RenderWorld.Of(EngineOf).particleSystems.Remove(this);

    /// <summary>Starts emitting from the beginning; a system already emitting goes on as it is.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        time = 0;
        emitCarry = 0;
    }

    public void Stop()
    {
        playing = false;
        emitting = false;
    }

    public void Clear() => live.Clear();

    public void Emit(int count)
    {
        for (var i = 0; i < count && live.Count < maxParticles; i++) Spawn();
    }

    protected override void Update()
    {
        var clock = EngineOf.Clock;
        Simulate(useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.age += dt;
            if (p.age >= p.lifetime) { live[i] = live[^1]; live.RemoveAt(live.Count - 1); continue; }
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            var k = p.age / p.lifetime;
            p.color = Color.Lerp(startColor, endColor, k);
            p.size = MathX.Lerp(startSize, endSize, k);
            live[i] = p;
        }
        if (emitting)
        {
            var span = loop ? dt : MathF.Max(0, MathF.Min(dt, duration - time));
            time += dt;
            emitCarry += rate * span;
            var n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
            if (!loop && time >= duration) emitting = false;
        }
        if (playing && !emitting && live.Count == 0) playing = false;
    }

    void Spawn()
    {
        var t = transform;
        var fwd = t.forward;
        // A random direction inside the cone around forward.
        var cos = MathF.Cos(spreadAngle * MathX.Deg2Rad);
        var z = cos + (1 - cos) * (float)rng.NextDouble();
        var phi = (float)rng.NextDouble() * MathF.PI * 2;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var dir = Vector3.Transform(local, t.rotation);
        if (float.IsNaN(dir.X)) dir = fwd;
        var offset = Vector3.Zero;
        if (shapeRadius > 0)
        {
            var o = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            offset = (o.LengthSquared() > 1 ? Vector3.Normalize(o) : o) * shapeRadius;
        }
        live.Add(new Particle
        {
            position = t.position + offset,
            velocity = dir * startSpeed,
            lifetime = MathF.Max(0.01f, startLifetime),
            size = startSize,
            color = startColor,
        });
    }

    static int StableSeed(string s)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in s) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        live = new();
        playing = emitting = false;
    }
}
