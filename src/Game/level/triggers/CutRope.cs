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

    public void ActiveCutfun() => anim?.SetTrigger(CutTrigger);
}
