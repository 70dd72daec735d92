/*
 * Checks that a cut camera starts on its first point when shown, is near the middle point at half
 * time, rests on its last point looking along its last target, and starts over when shown again.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class CutCamMoverTests
{
    [Fact]
    public void A_cut_camera_glides_from_its_first_key_to_its_last_over_its_duration()
    {
        using var world = new TestWorld();
        CutCamMover mover = null!;
        world.Load("Shot", () =>
        {
            var go = new GameObject("Cam");
            mover = go.AddComponent<CutCamMover>();
            mover.points = [new Vector3(0, 2, 0), new Vector3(4, 2, 0), new Vector3(8, 2, 0)];
            mover.looks = [new Vector3(0, 2, 10), new Vector3(8, 2, 10), new Vector3(8, 2, 10)];
            // The camera is switched off while the scene is built, so its glide starts with
            // SetActive(true) in the test and not with the load.
            mover.duration = 2f;
            go.SetActive(false);
        });
        mover.gameObject.SetActive(true);
        Assert.Equal(new Vector3(0, 2, 0), mover.transform.position);
        world.Host.RunSeconds(1);
        var mid = mover.transform.position;
        // Half of the 2 s over points at x = 0, 4 and 8 puts it near 4; the range leaves room for
        // easing and frame steps.
        Assert.InRange(mid.X, 3.5f, 4.5f);
        world.Host.RunSeconds(1.1);
        // After 2.1 s the duration is over, and the camera must sit exactly on the last point
        // without running past it.
        Assert.Equal(new Vector3(8, 2, 0), mover.transform.position);
        // From (8, 2, 0) the last target (8, 2, 10) lies straight ahead along Z.
        Assert.True(Vector3.Distance(mover.transform.forward, Vector3.UnitZ) < 1e-3f);
        // Shown again, it starts over.
        mover.gameObject.SetActive(false);
        mover.gameObject.SetActive(true);
        Assert.Equal(new Vector3(0, 2, 0), mover.transform.position);
    }
}
