using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Poses a character built from primitives from its <see cref="Animator"/> state. It looks for
/// descendants named "Body" (the pose root, its pivot on the ground), "Torso", "Head", "ArmL",
/// "ArmR", "LegL" and "LegR" (pivots at the shoulders and hips, limbs hanging down -Y), and, when
/// the figure has them, "ForearmL", "ForearmR", "ShinL" and "ShinR" (elbows and knees). It turns
/// them about their rest pose: walking and running strides, an attack lunge, idle breathing, a fall
/// on the back when dead, a laughing shake and arms raised to cut a rope. Missing limbs are skipped.
/// Limbs ease towards each new pose, so state changes blend.
/// <para>
/// Given a <see cref="strideAgent"/>, the walk and the run step with the agent's speed instead of
/// the clock: one cycle per stride length covered, the swing growing with the speed, easing into
/// the idle sway when the figure stands. A <see cref="lookAt"/> point turns the head towards it.
/// </para>
/// </summary>
public sealed class ProceduralPose : MonoBehaviour
{
    public const string BodyName = "Body", TorsoName = "Torso", HeadName = "Head";
    public const string ArmLName = "ArmL", ArmRName = "ArmR", LegLName = "LegL", LegRName = "LegR";
    public const string ForearmLName = "ForearmL", ForearmRName = "ForearmR", ShinLName = "ShinL", ShinRName = "ShinR";

    /// <summary>How fast limbs catch up with the pose, per second.</summary>
    public float blendRate = 14f;
    /// <summary>Stride frequency scale, for long or short legs (clock-driven strides only).</summary>
    public float strideRate = 1f;

    /// <summary>When set, "walk" and "run" follow this agent's speed over the ground.</summary>
    public NavMeshAgent? strideAgent;
    /// <summary>Units covered in one full cycle (two steps) walking and running.</summary>
    public float walkStride = 1.5f, runStride = 2.3f;
    /// <summary>The speeds at which the walk and the run swing fully; slower, the swing is smaller.</summary>
    public float walkSwingSpeed = 2f, runSwingSpeed = 3.5f;

    /// <summary>A point in the world the head turns to, as far as a neck turns; null: the head looks ahead.</summary>
    public Vector3? lookAt;
    public float maxHeadYaw = 70f, maxHeadPitch = 35f;
    /// <summary>Where in the head the eyes are, so the look is aimed from them and not from the neck.</summary>
    public Vector3 eyes;
    /// <summary>0 to 1: the arms lift forward and the hands open, reaching.</summary>
    public float reach;
    /// <summary>How far, in units, the whole body is thrown forward along its facing (a lunge).</summary>
    public float lunge;

    sealed class Limb
    {
        public required Transform T;
        public Quaternion RestRot;
        public Vector3 RestPos;
        /// <summary>The eased position, before the lunge is added.</summary>
        public Vector3 Pos;
    }

    Animator? animator;
    Limb? body, torso, head, armL, armR, legL, legR, foreL, foreR, shinL, shinR;
    float phase, groundSpeed, idleTime;
    bool snap;

    /// <summary>The stride cycle, 0 to 1; a step lands at 0 and 0.5.</summary>
    public float StridePhase => phase;
    /// <summary>The eased speed over the ground the stride follows.</summary>
    public float GroundSpeed => groundSpeed;

    /// <summary>The next pose is taken at once, without easing (a cut to a new camera).</summary>
    public void Snap() => snap = true;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        body = Find(BodyName); torso = Find(TorsoName); head = Find(HeadName);
        armL = Find(ArmLName); armR = Find(ArmRName); legL = Find(LegLName); legR = Find(LegRName);
        foreL = Find(ForearmLName); foreR = Find(ForearmRName); shinL = Find(ShinLName); shinR = Find(ShinRName);
    }

    Limb? Find(string name)
    {
        var t = FindDeep(transform, name);
        return t is null ? null : new Limb { T = t, RestRot = t.localRotation, RestPos = t.localPosition, Pos = t.localPosition };
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c;
            var d = FindDeep(c, name);
            if (d is not null) return d;
        }
        return null;
    }

    protected override void LateUpdate()
    {
        if (animator is null || !animator.isActiveAndEnabled) return;
        animator.Evaluate();
        var dt = EngineOf.Clock.DeltaTime;
        var k = snap ? 1f : dt <= 0 ? 0 : 1 - MathF.Exp(-blendRate * dt);
        snap = false;
        idleTime += dt;
        var state = animator.CurrentState;
        var p = strideAgent is not null && (state == "walk" || state == "run")
            ? Stepping(state == "run", dt)
            : PoseFor(state, animator.StateTime * strideRate);
        if (reach > 0) p = Reaching(p, MathX.Clamp01(reach));
        Apply(body, p.Body, p.BodyOffset, k, new Vector3(0, 0, lunge));
        Apply(torso, p.Torso, p.TorsoOffset, k);
        Apply(head, p.Head + HeadTurn(), Vector3.Zero, k);
        Apply(armL, p.ArmL, Vector3.Zero, k);
        Apply(armR, p.ArmR, Vector3.Zero, k);
        Apply(legL, p.LegL, Vector3.Zero, k);
        Apply(legR, p.LegR, Vector3.Zero, k);
        Apply(foreL, p.ForearmL, Vector3.Zero, k);
        Apply(foreR, p.ForearmR, Vector3.Zero, k);
        Apply(shinL, p.ShinL, Vector3.Zero, k);
        Apply(shinR, p.ShinR, Vector3.Zero, k);
    }

    /// <summary>The walk or run at the agent's speed, faded into the idle sway as it slows to a stand.</summary>
    Pose Stepping(bool running, float dt)
    {
        var v = strideAgent!.velocity;
        v.Y = 0;
        var ease = dt <= 0 ? 0 : 1 - MathF.Exp(-8f * dt);
        groundSpeed += (v.Length() - groundSpeed) * ease;
        var stride = MathF.Max(0.1f, running ? runStride : walkStride);
        phase += groundSpeed * dt / stride;
        phase -= MathF.Floor(phase);
        var swing = Math.Clamp(groundSpeed / MathF.Max(0.1f, running ? runSwingSpeed : walkSwingSpeed), 0f, 1.25f);
        var moving = SmoothStep(0.05f, 0.6f, groundSpeed);
        return Lerp(Idle(idleTime), Gait(running, phase, swing), moving);
    }

    /// <summary>Degrees the head turns from its rest to face <see cref="lookAt"/>, within a neck's reach.</summary>
    Vector3 HeadTurn()
    {
        if (lookAt is not { } at || head?.T.parent is not { } parent) return Vector3.Zero;
        var d = parent.InverseTransformPoint(at) - head.RestPos;
        d = Vector3.Transform(d, Quaternion.Inverse(head.RestRot)) - eyes;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-4f && MathF.Abs(d.Y) < 1e-4f) return Vector3.Zero;
        var yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        // Behind the shoulder the head does not follow round.
        if (MathF.Abs(yaw) > 150f) return Vector3.Zero;
        var pitch = -MathF.Atan2(d.Y, MathF.Max(flat, 1e-4f)) * MathX.Rad2Deg;
        return new Vector3(Math.Clamp(pitch, -maxHeadPitch, maxHeadPitch), Math.Clamp(yaw, -maxHeadYaw, maxHeadYaw), 0);
    }

    static void Apply(Limb? l, Vector3 euler, Vector3 offset, float k, Vector3 extra = default)
    {
        if (l is null) return;
        var target = Quaternion.Concatenate(MathX.FromEuler(euler), l.RestRot);
        l.T.localRotation = Quaternion.Slerp(l.T.localRotation, target, k);
        l.Pos = Vector3.Lerp(l.Pos, l.RestPos + offset, k);
        l.T.localPosition = l.Pos + extra;
    }

    /// <summary>Euler offsets in degrees from the rest pose (negative X swings a limb forward, positive X bends a knee).</summary>
    public readonly record struct Pose(Vector3 Body, Vector3 BodyOffset, Vector3 Torso, Vector3 TorsoOffset, Vector3 Head,
        Vector3 ArmL, Vector3 ArmR, Vector3 LegL, Vector3 LegR)
    {
        public Vector3 ForearmL { get; init; }
        public Vector3 ForearmR { get; init; }
        public Vector3 ShinL { get; init; }
        public Vector3 ShinR { get; init; }
    }

    public static Pose Lerp(Pose a, Pose b, float t)
    {
        static Vector3 L(Vector3 x, Vector3 y, float t) => x + (y - x) * t;
        return new Pose(L(a.Body, b.Body, t), L(a.BodyOffset, b.BodyOffset, t), L(a.Torso, b.Torso, t), L(a.TorsoOffset, b.TorsoOffset, t),
            L(a.Head, b.Head, t), L(a.ArmL, b.ArmL, t), L(a.ArmR, b.ArmR, t), L(a.LegL, b.LegL, t), L(a.LegR, b.LegR, t))
        {
            ForearmL = L(a.ForearmL, b.ForearmL, t), ForearmR = L(a.ForearmR, b.ForearmR, t),
            ShinL = L(a.ShinL, b.ShinL, t), ShinR = L(a.ShinR, b.ShinR, t),
        };
    }

    const float Tau = MathF.PI * 2;

    /// <summary>
    /// One stride cycle at <paramref name="phase"/> (0 to 1, a step landing at 0 and 0.5): legs and
    /// arms swinging against each other, knees folding as a foot comes through, a bob and a sway of
    /// the hips; <paramref name="swing"/> scales it (1 at full speed).
    /// </summary>
    public static Pose Gait(bool running, float phase, float swing)
    {
        var a = Tau * phase;
        var s = MathF.Sin(a);
        var c = MathF.Cos(a);
        if (!running)
        {
            var bob = 0.035f * swing * MathF.Abs(c);
            return new Pose(new(3 * swing, 0, 3 * swing * s), new(0, bob, 0), new(0, 6 * swing * s, 0), default, new(0, -4 * swing * s, -2 * swing * s),
                new(22 * swing * s, 0, -4), new(-22 * swing * s, 0, 4), new(-28 * swing * s, 0, 0), new(28 * swing * s, 0, 0))
            {
                ForearmL = new(-12 - 10 * swing * MathF.Max(0, -s), 0, 0), ForearmR = new(-12 - 10 * swing * MathF.Max(0, s), 0, 0),
                ShinL = new(4 + 32 * swing * MathF.Max(0, c), 0, 0), ShinR = new(4 + 32 * swing * MathF.Max(0, -c), 0, 0),
            };
        }
        var runBob = 0.07f * swing * MathF.Abs(c);
        return new Pose(new(14 * swing, 0, 2 * swing * s), new(0, runBob, 0), new(0, 10 * swing * s, 0), default, new(-8 * swing, -6 * swing * s, 0),
            new(-25 * swing + 45 * swing * s, 0, -6), new(-25 * swing - 45 * swing * s, 0, 6), new(-48 * swing * s, 0, 0), new(48 * swing * s, 0, 0))
        {
            ForearmL = new(-55 * swing, 0, 0), ForearmR = new(-55 * swing, 0, 0),
            ShinL = new(10 + 70 * swing * MathF.Max(0, c), 0, 0), ShinR = new(10 + 70 * swing * MathF.Max(0, -c), 0, 0),
        };
    }

    /// <summary>Standing: slow breathing and a slow sway from foot to foot, the head tilting against it.</summary>
    public static Pose Idle(float t)
    {
        var s = MathF.Sin(Tau * 0.3f * t);
        var sway = MathF.Sin(Tau * 0.17f * t);
        return new Pose(new(0, 0, 2.5f * sway), default, new(1.5f * s, 0, -1.5f * sway), new(0, 0.012f * s, 0), new(-2 * s, 4 * MathF.Sin(Tau * 0.07f * t), -4 * sway),
            new(3 * s, 0, -3 + sway), new(3 * s, 0, 3 + sway), default, default)
        {
            ForearmL = new(-8, 0, 0), ForearmR = new(-8, 0, 0),
        };
    }

    /// <summary>The arms lifted towards the front and apart, as if to take hold; the stride's swing dies away in them.</summary>
    static Pose Reaching(Pose p, float r)
    {
        var keep = 1 - 0.8f * r;
        return p with
        {
            ArmL = new(p.ArmL.X * keep - 70 * r, p.ArmL.Y, p.ArmL.Z * keep - 14 * r),
            ArmR = new(p.ArmR.X * keep - 70 * r, p.ArmR.Y, p.ArmR.Z * keep + 14 * r),
            ForearmL = p.ForearmL * keep + new Vector3(-15 * r, 0, 0),
            ForearmR = p.ForearmR * keep + new Vector3(-15 * r, 0, 0),
        };
    }

    public static Pose PoseFor(string state, float t)
    {
        switch (state)
        {
            case "walk": return Gait(false, 1.7f * t, 1f);
            case "run": return Gait(true, 2.8f * t, 1f);
            case "attack":
            {
                // Arms thrown forward and apart in 0.3 s, a stride into it, then a grabbing shudder. The
                // body stays upright, so the face goes where the lunge takes it and nowhere else.
                var p = Ease(MathX.Clamp01(t / 0.3f));
                var shake = t > 0.3f ? 4 * MathF.Sin(Tau * 9 * t) : 0;
                return new Pose(default, new(0, -0.04f * p, 0), new(8 * p, 0, 0), default, new(-10 * p + shake, 0, 0),
                    new(-95 * p + shake, 0, -22 * p), new(-95 * p - shake, 0, 22 * p), new(-30 * p, 0, 0), new(20 * p, 0, 0))
                {
                    ForearmL = new(-20 * p, 0, 0), ForearmR = new(-20 * p, 0, 0), ShinL = new(25 * p, 0, 0), ShinR = new(10 * p, 0, 0),
                };
            }
            case "dead":
            {
                // Falls on its back about the feet in 0.9 s, limbs going slack.
                var p = MathX.Clamp01(t / 0.9f);
                p *= p;
                return new Pose(new(-88 * p, 0, 0), new(0, 0.05f * p, 0), default, default, new(-15 * p, 25 * p, 0),
                    new(-20 * p, 0, -55 * p), new(-20 * p, 0, 55 * p), new(-8 * p, 0, -10 * p), new(-8 * p, 0, 10 * p));
            }
            case "laughing":
            {
                var s = MathF.Sin(Tau * 6 * t);
                return new Pose(new(-4, 0, 0), new(0, 0.025f * MathF.Abs(s), 0), new(-6 + 4 * s, 0, 0), default, new(-22 + 8 * s, 0, 3 * s),
                    new(-40, 0, 24 + 5 * s), new(-40, 0, -24 - 5 * s), default, default);
            }
            case "cutmyrop":
            {
                // Arms up over the head, sawing at a rope.
                var s = MathF.Sin(Tau * 1.6f * t);
                return new Pose(default, default, new(0, 0, 3 * s), default, new(-18, 0, 0),
                    new(-165 + 15 * s, 0, -12), new(-165 - 15 * s, 0, 12), default, default);
            }
            default: return Idle(t);
        }
    }

    static float Ease(float x) => 1 - (1 - x) * (1 - x);

    static float SmoothStep(float a, float b, float x)
    {
        var t = MathX.Clamp01((x - a) / (b - a));
        return t * t * (3 - 2 * t);
    }
}
