using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Level 2's rope-cutting animation; one per gameplay scene.</summary>
public sealed class CutRope : MonoBehaviour
{
    public const string CutTrigger = "cutmyrop";

    public static CutRope? instance => Singleton<CutRope>.Value;

    public Animator? anim;

    protected override void Awake()
    {
        // A second rope scene replaces nothing: the registered one goes and no one takes its place.
        if (!Singleton<CutRope>.ClaimIfFree(this)) Destroy(instance!);
    }

    /// <summary>Plays the cut: the animation, and the rope giving way where it is tied, round the chair.</summary>
    public void ActiveCutfun()
    {
        anim?.SetTrigger(CutTrigger);
        SoundManager.instance?.PlayEffectAt(HouseSounds.Rope, transform.position + new System.Numerics.Vector3(0, 0.8f, 0), 1.5f, 12f);
    }
}
