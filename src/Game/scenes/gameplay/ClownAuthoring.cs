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
    /// capsule (doors sense it; it blocks nothing), its placed voice (the child "Voice"), <see cref="EnemyScript"/>
    /// and <see cref="ClownPresence"/> with a placed source of its own on the child "PresenceVoice".
    /// Its third child is the face the catch camera looks at. The catch camera, with its own torch,
    /// stands beside it under <paramref name="parent"/>, inactive until the catch.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var clown = CharacterBuilder.Clown("Clown", parent);
        clown.SetActive(false);
        clown.tag = "Enemy";
        var height = CharacterBuilder.ClownHeight;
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
        // Its stride follows the agent's speed.
        if (clown.GetComponent<ProceduralPose>() is { } pose)
        {
            pose.strideAgent = agent;
            pose.eyes = CharacterBuilder.ClownFaceInHead;
        }
        // Its pupils flare in the flashlight's beam.
        var shine = clown.AddComponent<EyeShine>();
        shine.head = clown.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.gameObject.name == ProceduralPose.HeadName);
        shine.eyes = clown.GetComponentsInChildren<MeshRenderer>(true).FirstOrDefault(r => r.gameObject.name == "EyeL")?.material;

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

        // Heard when unseen: a placed source of its own at its head, apart from its voice on the root.
        var presenceVoice = Primitive.Empty("PresenceVoice", clown.transform, new Vector3(0, CharacterBuilder.ClownFace.Y, 0.1f)).AddComponent<AudioSource>();
        presenceVoice.playOnAwake = false;
        presenceVoice.spatialBlend = 1f;
        presenceVoice.minDistance = 1.5f;
        presenceVoice.maxDistance = ClownPresence.PresenceRange + 1f;
        presenceVoice.occlusion = true;
        var presence = clown.AddComponent<ClownPresence>();
        presence.voice = presenceVoice;
        presence.clown = script;
        return clown;
    }
}
