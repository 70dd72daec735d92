using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Level 2's rope-cutting animation; one per gameplay scene.</summary>
public sealed class CutRope : MonoBehaviour
{
    public const string CutTrigger = "cutmyrop";

    static readonly EngineLocal<CutRope?> current = new();

    public static CutRope? instance
    {
        get => current.Value;
        private set => current.Value = value;
    }

    public Animator? anim;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        else
        {
            // A second rope scene replaces nothing: the registered one goes and no one takes its place.
            Destroy(instance);
        }
    }

    public void ActiveCutfun() => anim?.SetTrigger(CutTrigger);
}
