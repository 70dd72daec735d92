using System.Diagnostics;
using System.Numerics;

namespace Marbleton.Platform;

/// <summary>What the mixer did, for tests and the benchmark; none of it changes the sound.</summary>
public sealed class AudioMixStats
{
    /// <summary>Sources mixed in the last chunk, and those skipped there for being past their far radius.</summary>
    public int SourcesMixed { get; internal set; }
    public int SourcesSkipped { get; internal set; }
    /// <summary>Occlusion rays cast since start, and the processor time spent casting them.</summary>
    public long RaysCast { get; internal set; }
    public double OcclusionSeconds { get; internal set; }
    public long Chunks { get; internal set; }
}

/// <summary>
/// Mixes the playing voices into stereo for one chunk of frames. Each source is summed in mono,
/// filtered, then panned into the bus and sent to the room's reverb:
/// <list type="bullet">
/// <item>Flat sources (<see cref="AudioSource.spatialBlend"/> 0) go to both sides at full level.</item>
/// <item>Placed sources are heard from the listener (the camera drawing the window): constant-power
/// pan by direction, a gentle low-pass when behind, inverse-distance level between the source's near
/// and far radius, nothing at all past the far radius (not even resampled).</item>
/// <item>Occlusion: a few rays from the listener to points around the source through the physics
/// world; the blocked share makes the source quieter and low-passed. Each source is measured when it
/// starts and then every <see cref="OcclusionInterval"/> at most a few a chunk, and the value glides.</item>
/// </list>
/// Gains ramp across a chunk so nothing clicks. It reads no clock and no random source: the same
/// run gives the same samples.
/// </summary>
internal sealed class AudioMixer
{
    public const float OccludedGain = 0.35f;       // -9 dB behind a wall or a closed door
    public const float OccludedCutoff = 900f;      // and most of what is above this gone
    public const float BehindCutoff = 5000f;       // a little duller behind the listener
    public const float OcclusionInterval = 0.1f;   // seconds between measurements of one source
    public const float OcclusionGlide = 0.1f;      // time constant of the change
    public const int OcclusionUpdatesPerChunk = 3; // besides the sources that just started
    /// <summary>Hits this close to the source belong to what it stands in or on, not to a wall between.</summary>
    public const float RayEndSlack = 0.15f;
    const float SpreadRadius = 0.35f;
    static readonly float[] RayWeights = { 0.4f, 0.2f, 0.2f, 0.2f };
    static readonly float OccludedA = OnePole.Coefficient(OccludedCutoff), BehindA = OnePole.Coefficient(BehindCutoff);

    internal sealed class SpatialState
    {
        /// <summary>The last chunk it was mixed in; a gap makes its next chunk a fresh start.</summary>
        public long LastChunk = long.MinValue;
        public long ListedChunk = long.MinValue;
        public float GainL, GainR, Send;
        public float Z1, Z2;
        public float Occlusion, OcclusionTarget;
        public long MeasuredAt = long.MinValue; // in frames of output
    }

    readonly AudioSystem system;
    readonly Reverb reverb = new();
    readonly List<AudioSource> sources = new();
    float[] bus = new float[1600], mono = new float[800], send = new float[800];
    long chunk;
    long frameAt;
    bool reverbAimed;

    public AudioMixer(AudioSystem system) { this.system = system; }

    public AudioMixStats Stats { get; } = new();
    public AudioReverbPreset Room => reverb.Preset;

    public static (float left, float right) PanGains(float pan)
    {
        var a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>1 within the near radius, falling as near / distance, shifted to reach 0 exactly at the far radius.</summary>
    public static float DistanceGain(float distance, float near, float far)
    {
        near = MathF.Max(1e-3f, near);
        far = MathF.Max(far, near * 1.001f);
        if (distance <= near) return 1f;
        if (distance >= far) return 0f;
        var floor = near / far;
        return (near / distance - floor) / (1f - floor);
    }

    /// <summary>Renders <paramref name="frames"/> frames of the voices into an interleaved stereo span (valid until the next call).</summary>
    public ReadOnlySpan<float> Render(List<AudioSystem.Voice> voices, int frames, bool silent, float master)
    {
        if (bus.Length < frames * 2) { bus = new float[frames * 2]; mono = new float[frames]; send = new float[frames]; }
        var outSpan = bus.AsSpan(0, frames * 2);
        outSpan.Clear();
        chunk++;
        Stats.Chunks++;
        var start = frameAt;
        frameAt += frames;
        if (silent) return outSpan; // the global pause: nothing moves on, nothing is heard

        var listener = ListenerPose(out var lpos, out var lrot);
        AimReverb(listener, lpos);
        var sendSpan = send.AsSpan(0, frames);
        sendSpan.Clear();
        CollectSources(voices);
        int mixed = 0, skipped = 0, measured = 0;
        var chunkSeconds = frames / (float)AudioSystem.SampleRate;
        // Sources heard for the first time are measured at once; the rest by age, a few a chunk.
        foreach (var src in sources)
        {
            var st = src.spatial!;
            var fresh = st.LastChunk != chunk - 1;
            if (fresh) { st.MeasuredAt = long.MinValue; st.Z1 = st.Z2 = 0; }
            var p = Place(src, listener, lpos, lrot);
            if (p.Skip)
            {
                st.LastChunk = long.MinValue; // coming back is a fresh start
                skipped++;
                AdvanceOnly(voices, src, frames);
                continue;
            }
            if (p.Occludable)
            {
                var never = st.MeasuredAt == long.MinValue;
                if (never || (start - st.MeasuredAt >= OcclusionInterval * AudioSystem.SampleRate && measured < OcclusionUpdatesPerChunk))
                {
                    if (!never) measured++;
                    st.OcclusionTarget = Occlusion(src, lpos, p.Distance);
                    st.MeasuredAt = start;
                }
            }
            else st.OcclusionTarget = 0f;
            st.Occlusion += (st.OcclusionTarget - st.Occlusion) * (1f - MathF.Exp(-chunkSeconds / OcclusionGlide));
            if (fresh) st.Occlusion = st.OcclusionTarget;

            var occ = st.Occlusion * p.Blend;
            var occGain = 1f + (OccludedGain - 1f) * occ;
            var aOcc = 1f + (OccludedA - 1f) * occ;
            var aBehind = 1f + (BehindA - 1f) * p.Behind * p.Blend;
            var a1 = MathF.Min(aBehind, aOcc);
            var gl = p.Left * occGain;
            var gr = p.Right * occGain;
            var gs = p.Send * occGain;
            if (fresh) { st.GainL = gl; st.GainR = gr; st.Send = gs; }
            st.LastChunk = chunk;

            var m = mono.AsSpan(0, frames);
            m.Clear();
            SumVoices(voices, src, m);
            MixSource(st, m, outSpan, sendSpan, a1, aOcc, gl, gr, gs);
            mixed++;
        }
        RemoveEnded(voices);
        Stats.SourcesMixed = mixed;
        Stats.SourcesSkipped = skipped;

        if (!reverb.Silent) reverb.Process(sendSpan, outSpan);
        for (var i = 0; i < outSpan.Length; i++) outSpan[i] = Limit(outSpan[i] * master);
        return outSpan;
    }

    /// <summary>Voice positions move on without a sound: no sink wants the mix.</summary>
    public static void AdvanceWithoutMix(List<AudioSystem.Voice> voices, int frames)
    {
        foreach (var v in voices) if (!v.Paused) Move(v, frames);
        RemoveEnded(voices);
    }

    readonly struct Placement
    {
        public bool Skip { get; init; }
        public bool Occludable { get; init; }
        public float Left { get; init; }
        public float Right { get; init; }
        public float Send { get; init; }
        public float Behind { get; init; }
        public float Blend { get; init; }
        public float Distance { get; init; }
    }

    Placement Place(AudioSource src, bool listener, Vector3 lpos, Quaternion lrot)
    {
        var blend = listener ? src.spatialBlend : 0f;
        if (blend <= 0f) return new Placement { Left = 1f, Right = 1f };
        var rel = src.transform.position - lpos;
        var d = rel.Length();
        var dist = DistanceGain(d, src.minDistance, src.maxDistance);
        if (dist <= 0f && blend >= 1f) return new Placement { Skip = true, Distance = d };
        var local = Vector3.Transform(rel, Quaternion.Inverse(lrot));
        // A source at the listener's head is in the middle; it takes half a metre to have a side.
        var pan = local.X / MathF.Max(d, 0.5f);
        var behind = d < 1e-4f ? 0f : Math.Clamp(-local.Z / d, 0f, 1f) * MathF.Min(1f, d / 0.5f);
        var (l, r) = PanGains(pan);
        return new Placement
        {
            Left = 1f + (l * dist - 1f) * blend,
            Right = 1f + (r * dist - 1f) * blend,
            // Far sources keep more of the room than of their direct sound.
            Send = blend * Math.Clamp(src.reverbZoneMix, 0f, 1.1f) * MathF.Sqrt(dist),
            Behind = behind,
            Blend = blend,
            Distance = d,
            Occludable = src.occlusion && d > RayEndSlack * 2f,
        };
    }

    /// <summary>The blocked share of a few rays from the listener to the source and to points beside and above it.</summary>
    float Occlusion(AudioSource src, Vector3 lpos, float distance)
    {
        var t0 = Stopwatch.GetTimestamp();
        var physics = system.Engine?.Physics;
        if (physics is null) return 0f;
        var target = src.transform.position;
        var dir = (target - lpos) / distance;
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var r = MathF.Min(SpreadRadius, distance * 0.25f);
        var blocked = 0f;
        for (var i = 0; i < RayWeights.Length; i++)
        {
            var point = i switch { 0 => target, 1 => target + side * r, 2 => target - side * r, _ => target + Vector3.UnitY * r };
            var to = point - lpos;
            var len = to.Length();
            if (physics.Blocks(lpos, to / len, len - RayEndSlack, system.OcclusionLayerMask, src.transform)) blocked += RayWeights[i];
        }
        Stats.RaysCast += RayWeights.Length;
        Stats.OcclusionSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return blocked;
    }

    bool ListenerPose(out Vector3 pos, out Quaternion rot)
    {
        pos = default;
        rot = Quaternion.Identity;
        if (system.Engine is not { } engine || RenderWorld.Of(engine).MainCamera is not { } cam) return false;
        pos = cam.transform.position;
        rot = cam.transform.rotation;
        return true;
    }

    void AimReverb(bool listener, Vector3 at)
    {
        var preset = system.Reverb;
        if (listener)
        {
            var best = float.PositiveInfinity;
            foreach (var z in system.Zones)
                if (z.isActiveAndEnabled && z.Contains(at, out var volume) && volume < best) { best = volume; preset = z.reverbPreset; }
        }
        // The first room is there from the start; later ones glide in.
        reverb.Aim(preset, atOnce: !reverbAimed);
        reverbAimed = true;
    }

    void CollectSources(List<AudioSystem.Voice> voices)
    {
        sources.Clear();
        foreach (var v in voices)
        {
            if (v.Paused) continue;
            var st = v.Source.spatial ??= new SpatialState();
            if (st.ListedChunk == chunk) continue;
            st.ListedChunk = chunk;
            sources.Add(v.Source);
        }
    }

    static void SumVoices(List<AudioSystem.Voice> voices, AudioSource src, Span<float> m)
    {
        foreach (var v in voices)
        {
            if (v.Source != src || v.Paused) continue;
            var clip = v.Clip.Pcm;
            var step = v.Clip.frequency / (double)AudioSystem.SampleRate;
            var gain = src.mute ? 0f : v.Volume * AudioClip.PcmScale;
            var pos = v.Position;
            for (var f = 0; f < m.Length; f++)
            {
                if (pos >= clip.Length)
                {
                    if (v.Loop && clip.Length > 0) pos %= clip.Length;
                    else { v.Ended = true; break; }
                }
                var i0 = (int)pos;
                var frac = (float)(pos - i0);
                var i1 = i0 + 1 < clip.Length ? i0 + 1 : (v.Loop ? 0 : i0);
                m[f] += (clip[i0] + (clip[i1] - clip[i0]) * frac) * gain;
                pos += step;
            }
            v.Position = pos;
            if (!v.Loop && pos >= clip.Length) v.Ended = true;
        }
    }

    static void AdvanceOnly(List<AudioSystem.Voice> voices, AudioSource src, int frames)
    {
        foreach (var v in voices) if (v.Source == src && !v.Paused) Move(v, frames);
    }

    static void Move(AudioSystem.Voice v, int frames)
    {
        var len = v.Clip.Pcm.Length;
        v.Position += frames * (v.Clip.frequency / (double)AudioSystem.SampleRate);
        if (v.Position < len) return;
        if (v.Loop && len > 0) v.Position %= len;
        else v.Ended = true;
    }

    static void RemoveEnded(List<AudioSystem.Voice> voices) => voices.RemoveAll(v => v.Ended);

    static void MixSource(SpatialState st, Span<float> m, Span<float> stereo, Span<float> sendBus, float a1, float a2, float gl, float gr, float gs)
    {
        var n = m.Length;
        float l = st.GainL, r = st.GainR, s = st.Send;
        float dl = (gl - l) / n, dr = (gr - r) / n, ds = (gs - s) / n;
        float z1 = st.Z1, z2 = st.Z2;
        for (var i = 0; i < n; i++)
        {
            z1 += a1 * (m[i] - z1);
            z2 += a2 * (z1 - z2);
            l += dl; r += dr; s += ds;
            stereo[2 * i] += z2 * l;
            stereo[2 * i + 1] += z2 * r;
            sendBus[i] += z2 * s;
        }
        st.Z1 = z1; st.Z2 = z2;
        st.GainL = gl; st.GainR = gr; st.Send = gs;
    }

    /// <summary>Straight up to 0.8, then bent smoothly towards full scale: loud moments never clip, quiet ones are untouched.</summary>
    internal static float Limit(float x)
    {
        const float knee = 0.8f;
        var a = MathF.Abs(x);
        if (a <= knee) return x;
        var y = knee + (1f - knee) * MathF.Tanh((a - knee) / (1f - knee));
        return MathF.CopySign(y, x);
    }
}
