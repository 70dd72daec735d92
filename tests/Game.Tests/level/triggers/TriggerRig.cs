/*
 * Supplies the trigger tests with a level whose player can set off volumes, and with helpers to
 * make volumes and other bodies and to move them. A test calls Create, runs some frames, then uses
 * MoveTo to bring a body into a volume.
 */
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.triggers;

/// <summary>Volumes and bodies for the scripted triggers, on the actors' small level.</summary>
static class TriggerRig
{
    /// <summary>
    /// The player gets its body before the caller's build step runs, so that step must not add
    /// another.
    /// </summary>
    public static LevelRig Create(int level, Action<LevelRig>? build = null, Vector3? playerAt = null)
        => LevelRig.Create(level, r =>
        {
            Body(r.Player, "Player");
            build?.Invoke(r);
        }, playerAt);

    public static GameObject Volume(string name, Vector3 at)
    {
        var go = Primitive.Empty(name, null, at);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3, 3, 3);
        return go;
    }

    /// <summary>A moving body whose collider sets off trigger volumes.</summary>
    public static GameObject Body(GameObject go, string tag)
    {
        go.tag = tag;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var c = go.AddComponent<CapsuleCollider>();
        c.isTrigger = true;
        c.center = new Vector3(0, 1, 0);
        return go;
    }

    /// <summary>
    /// The height in the target is ignored: a volume's centre such as (0, 1, 10) can be passed as
    /// it is and the body lands at (0, 0, 10). The four frames give the volume time to notice the
    /// entry.
    /// </summary>
    public static void MoveTo(LevelRig rig, GameObject go, Vector3 at)
    {
        go.transform.position = new Vector3(at.X, 0, at.Z);
        rig.Host.Frames(4);
    }
}
