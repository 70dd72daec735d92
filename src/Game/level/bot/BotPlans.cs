using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>How the walkthrough bot plays each level, as a list of steps built from the level's data.</summary>
public static class BotPlans
{
    /// <summary>Where the bot stands in the hall to work the main door, and the leaf it looks at.</summary>
    public static readonly Vector3 MainDoorStand = new(22.8f, 0, 1.9f);
    public static readonly Vector3 Porch = new(22f, 0, -2f);

    public static IEnumerable<BotStep> For(int level, GamePlayHandler director)
    {
        switch (level)
        {
            case 1:
                foreach (var s in LevelOne(director)) yield return s;
                break;
            default:
                // Levels the bot cannot play yet: it stands and lets the level end by itself.
                yield return new BotWait("the level to end");
                break;
        }
    }

    /// <summary>Level 1: walk to the main door, open it, step out and be caught.</summary>
    static IEnumerable<BotStep> LevelOne(GamePlayHandler director)
    {
        var leaf = GameObject.Find(HouseBuilder.MainRightName);
        var closed = leaf?.transform.localRotation ?? Quaternion.Identity;
        yield return new WalkTo(MainDoorStand, 0.3f);
        yield return new LookAtPoint("the main door", () => LeafCentre(leaf));
        yield return new PressButton("Door", () =>
            (director.BoyEnemy.IsAlive() && director.BoyEnemy.activeInHierarchy)
            || (leaf.IsAlive() && MathX.Angle(leaf.transform.localRotation, closed) > 5f));
        var waited = 0f;
        yield return new BotWait("the door to swing open", () => (waited += Time.deltaTime) > 1.6f);
        yield return new WalkTo(Porch, 0.5f);
        yield return new BotWait("the clown");
    }

    static Vector3 LeafCentre(GameObject? pivot)
    {
        if (!pivot.IsAlive()) return MainDoorStand + new Vector3(0, 1.2f, -2f);
        var t = pivot.transform;
        var leaf = t.childCount > 0 ? t.GetChild(0) : t;
        return new Vector3(leaf.position.X, 1.25f, leaf.position.Z);
    }
}
