using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Builds the clown for the gameplay scene.</summary>
public static class ClownAuthoring
{
    /// <summary>The clown's chase radius in units.</summary>
    public const float ChaseRadius = 12f;
    /// <summary>The child carrying the clown's voice, and where it sits on the body.</summary>
    public const string VoiceName = "Voice";
    public const float VoiceHeight = 1.4f;
    /// <summary>Within this many units the clown is heard at full level.</summary>
    public const float VoiceNear = 1.5f;

    /// <summary>
    /// The clown, inactive: tagged "Enemy", with its agent, animator, a kinematic body with a trigger
    /// capsule (doors sense it; it blocks nothing), its placed voice (the child "Voice") and <see cref="EnemyScript"/>.
    /// Its third child is the face the catch camera looks at. The catch camera, with its own torch,
    /// stands beside it under <paramref name="parent"/>, inactive until the catch.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var clown = CharacterBuilder.Clown("Clown", parent);
        clown.SetActive(false);
        clown.tag = "Enemy";
        var height = 1.75f * 1.2f;
        var agent = clown.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f;
        agent.height = height;
        agent.speed = EnemyScript.PatrolSpeed;
        agent.angularSpeed = 300f;
        agent.acceleration = 10f;
        var body = clown.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = clown.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.35f;
        capsule.height = height;
        capsule.center = new Vector3(0, height * 0.5f, 0);
        // Its steps, laugh and breath come from its body, heard at the player's ear height: a point at
        // the feet would be hidden by every low table between.
        var voice = Primitive.Empty(VoiceName, clown.transform, new Vector3(0, VoiceHeight, 0)).AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.minDistance = VoiceNear;
        voice.maxDistance = EnemyScript.HearingDistance;

        var catchCam = Primitive.Empty("ClownCatchCam", parent);
        catchCam.SetActive(false);
        var lens = catchCam.AddComponent<Camera>();
        lens.depth = 20f;
        lens.nearClipPlane = 0.05f;
        var torch = Primitive.Empty("CatchTorch", catchCam.transform, new Vector3(0.1f, -0.1f, 0)).AddComponent<Light>();
        torch.type = LightType.Spot;
        torch.color = new Color(1f, 0.93f, 0.82f);
        torch.intensity = 2.2f;
        torch.range = 14f;
        torch.spotAngle = 40f;
        torch.innerSpotAngle = 20f;

        var script = clown.AddComponent<EnemyScript>();
        script.AreaToChase = ChaseRadius;
        script.enemy = body;
        script.DeadCam = catchCam;
        script.mainCamera = lens;
        return clown;
    }
}
