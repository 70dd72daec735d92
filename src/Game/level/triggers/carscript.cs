using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

#pragma warning disable CS8981 // the scene's own lower-case name
/// <summary>The garage car's wheels spin, its engine running, for 10 s of real time from the scene start, paused or not.</summary>
public sealed class carscript : MonoBehaviour
{
    public const float SpinTime = 10f;

    public GameObject[] tiers = [];

    protected override void Start() => StartCoroutine(StopWheels());

    IEnumerator StopWheels()
    {
        yield return Wait.RealSeconds(SpinTime);
        foreach (var t in tiers)
            if (t.IsAlive() && t.GetComponent<rotator>() is { } r) r.enabled = false;
        if (GetComponentInChildren<EffectLoop>() is { } engine) engine.enabled = false;
    }
}
#pragma warning restore CS8981
