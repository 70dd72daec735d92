using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.items;

/// <summary>
/// A level with a player that carries the items' manager, a grab button, the sound manager and
/// the shared clips; items are trigger volumes tagged "itemstoGrab" listed in the level's record.
/// </summary>
static class ItemRig
{
    public const string GrabClip = "grab chime";

    public static LevelRig Create(int level, int listed, Action<LevelRig, PlayerManager>? build = null,
        Vector3? playerAt = null)
    {
        return LevelRig.Create(level, r =>
        {
            Body(r.Player);
            var manager = r.Player.AddComponent<PlayerManager>();
            manager.GrabButton = new GameObject("GrabButton");
            manager.GrabButton.SetActive(false);
            new GameObject("Sounds").AddComponent<SoundManager>();
            GameClips.FillHolder(new GameObject("Clips").AddComponent<AudioClipsSource>());
            r.Director.levels[level - 1].ItemInLevel = Enumerable.Range(0, listed)
                .Select(i => Item("Item" + i, new Vector3(i * 10f, 1, 0))).ToArray();
            build?.Invoke(r, manager);
        }, playerAt ?? new Vector3(0, 0, -15));
    }

    public static PlayerManager Manager(LevelRig rig) => rig.Player.GetComponent<PlayerManager>()!;

    public static GameObject Volume(string name, Vector3 at)
    {
        var go = Primitive.Empty(name, null, at);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3, 3, 3);
        return go;
    }

    public static GameObject Item(string name, Vector3 at)
    {
        var go = Volume(name, at);
        go.tag = GrabThingsScript.ItemTag;
        go.AddComponent<GrabThingsScript>();
        return go;
    }

    static void Body(GameObject player)
    {
        player.tag = "Player";
        player.AddComponent<Rigidbody>().isKinematic = true;
        var c = player.AddComponent<CapsuleCollider>();
        c.isTrigger = true;
        c.center = new Vector3(0, 1, 0);
    }

    /// <summary>How often a clip was started, as an effect on a source or placed in the house.</summary>
    public static int Played(LevelRig rig, string clip) =>
        rig.Host.Audio.Count(e => e.Kind is AudioEventKind.OneShot or AudioEventKind.Play && e.Clip == clip);

    /// <summary>Walks the player onto <paramref name="at"/> and lets the volumes report.</summary>
    public static void WalkTo(LevelRig rig, Vector3 at)
    {
        rig.Player.transform.position = new Vector3(at.X, 0, at.Z);
        rig.Host.Frames(4);
    }
}
