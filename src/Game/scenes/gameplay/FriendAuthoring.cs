using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Builds the friend for the gameplay scene.</summary>
public static class FriendAuthoring
{
    /// <summary>
    /// The friend, inactive: a small figure tagged "Friend" with its agent, animator, a kinematic
    /// body with a trigger capsule, the follower <see cref="CompanionAi"/>, and a
    /// <see cref="FriendScript"/> left switched off so the two never steer the agent at once.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var friend = CharacterBuilder.Friend("Friend", parent);
        friend.SetActive(false);
        friend.tag = "Friend";
        var height = 1.75f * 0.62f;
        var agent = friend.AddComponent<NavMeshAgent>();
        agent.radius = 0.3f;
        agent.height = height;
        agent.angularSpeed = 360f;
        agent.acceleration = 14f;
        agent.stoppingDistance = 0.2f;
        var body = friend.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = friend.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.3f;
        capsule.height = height;
        capsule.center = new Vector3(0, height * 0.5f, 0);
        friend.AddComponent<CompanionAi>();
        var companion = friend.AddComponent<FriendScript>();
        companion.Friend = body;
        companion.AreaToChase = 6f;
        companion.enabled = false;
        return friend;
    }
}
