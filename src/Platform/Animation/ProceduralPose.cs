using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Poses a character built from primitives from its <see cref="Animator"/> state. It looks for
/// descendants named "Body" (the pose root, its pivot on the ground), "Torso", "Head", "ArmL",
/// "ArmR", "LegL" and "LegR" (pivots at the shoulders and hips, limbs hanging down -Y), and turns
/// them about their rest pose: walking and running strides, an attack lunge, idle breathing, a fall
/// on the back when dead, a laughing shake and arms raised to cut a rope. Missing limbs are skipped.
/// Limbs ease towards each new pose, so state changes blend.
/// </summary>
public sealed class ProceduralPose : MonoBehaviour
{
    public const string BodyName = "Body", TorsoName = "Torso", HeadName = "Head";
    public const string ArmLName = "ArmL", ArmRName = "ArmR", LegLName = "LegL", LegRName = "LegR";

    /// <summary>How fast limbs catch up with the pose, per second.</summary>
    public float blendRate = 14f;
    /// <summary>Stride frequency scale, for long or short legs.</summary>
    public float strideRate = 1f;

    sealed class Limb
    {
        public required Transform T;
        public Quaternion RestRot;
        public Vector3 RestPos;
    }

    Animator? animator;
    Limb? body, torso, head, armL, armR, legL, legR;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        body = Find(BodyName); torso = Find(TorsoName); head = Find(HeadName);
        armL = Find(ArmLName); armR = Find(ArmRName); legL = Find(LegLName); legR = Find(LegRName);
    }

    Limb? Find(string name)
    {
        var t = FindDeep(transform, name);
        return t is null ? null : new Limb { T = t, RestRot = t.localRotation, RestPos = t.localPosition };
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
        var k = dt <= 0 ? 0 : 1 - MathF.Exp(-blendRate * dt);
        var p = PoseFor(animator.CurrentState, animator.StateTime * strideRate);
        Apply(body, p.Body, p.BodyOffset, k);
        Apply(torso, p.Torso, p.TorsoOffset, k);
        Apply(head, p.Head, Vector3.Zero, k);
        Apply(armL, p.ArmL, Vector3.Zero, k);
        Apply(armR, p.ArmR, Vector3.Zero, k);
        Apply(legL, p.LegL, Vector3.Zero, k);
        Apply(legR, p.LegR, Vector3.Zero, k);
    }

    static void Apply(Limb? l, Vector3 euler, Vector3 offset, float k)
    {
        if (l is null) return;
        var target = Quaternion.Concatenate(MathX.FromEuler(euler), l.RestRot);
        l.T.localRotation = Quaternion.Slerp(l.T.localRotation, target, k);
        l.T.localPosition = Vector3.Lerp(l.T.localPosition, l.RestPos + offset, k);
    }

    /// <summary>Euler offsets in degrees from the rest pose (negative X swings a limb forward).</summary>
    public readonly record struct Pose(Vector3 Body, Vector3 BodyOffset, Vector3 Torso, Vector3 TorsoOffset, Vector3 Head,
        Vector3 ArmL, Vector3 ArmR, Vector3 LegL, Vector3 LegR);

    public static Pose PoseFor(string state, float t)
    {
        const float Tau = MathF.PI * 2;
        switch (state)
        {
            case "walk":
            {
                var s = MathF.Sin(Tau * 1.7f * t);
                var bob = 0.035f * MathF.Abs(MathF.Cos(Tau * 1.7f * t));
                return new Pose(new(3, 0, 0), new(0, bob, 0), new(0, 6 * s, 0), default, new(0, -4 * s, 0),
                    new(22 * s, 0, -4), new(-22 * s, 0, 4), new(-28 * s, 0, 0), new(28 * s, 0, 0));
            }
            case "run":
            {
                var s = MathF.Sin(Tau * 2.8f * t);
                var bob = 0.07f * MathF.Abs(MathF.Cos(Tau * 2.8f * t));
                return new Pose(new(14, 0, 0), new(0, bob, 0), new(0, 10 * s, 0), default, new(-8, -6 * s, 0),
                    new(-25 + 45 * s, 0, -6), new(-25 - 45 * s, 0, 6), new(-48 * s, 0, 0), new(48 * s, 0, 0));
            }
            case "attack":
            {
                // A lunge in 0.3 s, arms thrown forward, then a grabbing shudder.
                var p = Ease(MathX.Clamp01(t / 0.3f));
                var shake = t > 0.3f ? 4 * MathF.Sin(Tau * 9 * t) : 0;
                return new Pose(new(22 * p, 0, 0), new(0, 0, 0.45f * p), new(8 * p, 0, 0), default, new(-10 * p + shake, 0, 0),
                    new(-100 * p + shake, 0, -12 * p), new(-100 * p - shake, 0, 12 * p), new(-30 * p, 0, 0), new(20 * p, 0, 0));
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
            default: // idle: slow breathing
            {
                var s = MathF.Sin(Tau * 0.3f * t);
                return new Pose(default, default, new(1.5f * s, 0, 0), new(0, 0.012f * s, 0), new(-2 * s, 0, 0),
                    new(3 * s, 0, -3), new(3 * s, 0, 3), default, default);
            }
        }
    }

    static float Ease(float x) => 1 - (1 - x) * (1 - x);
}
