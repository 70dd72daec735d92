using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.enemy;

/// <summary>The catch in the real house: through no shut door, and a catch camera that shows the face and stays out of the walls and lamps.</summary>
public class CatchSceneTests
{
    static HeadlessHost Play(int level, int seed = 1)
    {
        var host = new HeadlessHost(TestWorld.NewDataDir(), seed: seed);
        GameBoot.Start(host.Engine, new BootOptions { Level = level, Headless = true });
        Assert.True(host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12), "the opening shot never ended");
        return host;
    }

    static EnemyScript PlaceClown(Vector3 at, float yaw)
    {
        var boy = GamePlayHandler.instance!.BoyEnemy!;
        boy.transform.SetPositionAndRotation(at, MathX.FromEuler(0, yaw, 0));
        return boy.GetComponent<EnemyScript>()!;
    }

    static void PlacePlayer(Vector3 at, float yaw)
    {
        var player = GamePlayHandler.instance!.Player!.transform;
        player.SetPositionAndRotation(at, MathX.FromEuler(0, yaw, 0));
    }

    /// <summary>Nothing solid on the line at reaching height, looked along both ways (a ray misses what it starts inside).</summary>
    static bool ClearAtReach(Vector3 a, Vector3 b)
    {
        var lift = new Vector3(0, EnemyScript.ReachHeight, 0);
        bool Clear(Vector3 from, Vector3 to) => Physics.RaycastAll(from, Vector3.Normalize(to - from), Vector3.Distance(from, to), Physics.AllLayers, QueryTriggerInteraction.Ignore).Length == 0;
        return Clear(a + lift, b + lift) && Clear(b + lift, a + lift);
    }

    [Fact]
    public void On_level_6_the_clown_behind_the_shut_living_room_door_must_open_it_before_it_catches()
    {
        using var host = Play(6);
        // In the corridor by the living-room door, as a player coming out of the dining room stands;
        // the clown on the other side of the shut door, well within five units.
        var player = new Vector3(5.75f, 0, 14.6f);
        PlacePlayer(player, 180);
        var clown = PlaceClown(new Vector3(5.75f, 0, 10.2f), 0);
        host.Frames(2);
        Assert.False(ClearAtReach(clown.transform.position, player), "the door is not between them");

        var clearAtCatch = false;
        Vector3 caughtAt = default;
        Assert.True(host.RunUntil(() =>
        {
            if (!clown.PlayerCaptured) return false;
            caughtAt = clown.transform.position;
            clearAtCatch = ClearAtReach(caughtAt, GamePlayHandler.instance!.Player!.transform.position);
            return true;
        }, 60 * 15), "the clown never got through the door");
        Assert.True(clearAtCatch, $"caught from {caughtAt} through something solid");
        ClownTests.AssertSeesFace(clown, "level 6 by the living-room door");
    }

    /// <summary>World boxes of the house's drawn parts within a distance of a point (the clown and the player left out).</summary>
    static List<(string Name, Vector3 Min, Vector3 Max)> DrawnNear(Vector3 at, float within, params Transform[] skip)
    {
        var boxes = new List<(string, Vector3, Vector3)>();
        foreach (var go in Engine.Current.LiveObjects.ToList())
        {
            if (!go.activeInHierarchy || go.GetComponent<MeshRenderer>() is not { enabled: true } r) continue;
            if (skip.Any(s => IsUnder(go.transform, s))) continue;
            var (lo, hi) = PrimitiveMeshes.LocalBounds(r.primitive);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = go.transform.TransformPoint(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z));
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
            if (Vector3.Distance(Vector3.Clamp(at, min, max), at) < within) boxes.Add((go.name, min, max));
        }
        return boxes;
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent) if (x == root) return true;
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void On_level_8_under_the_corridor_lamp_the_shaking_catch_camera_stays_out_of_the_lamp_and_on_the_face(int seed)
    {
        using var host = Play(8, seed);
        // Right under the west corridor's lamp, the clown a few steps east along the corridor.
        PlacePlayer(new Vector3(10, 0, 14.3f), 90);
        var clown = PlaceClown(new Vector3(12.6f, 0, 14.3f), -90);
        host.Frames(1);
        Assert.True(clown.PlayerCaptured);
        var cam = clown.DeadCam!.transform;
        var parts = DrawnNear(cam.position, 2f, clown.transform, cam, GamePlayHandler.instance!.Player!.transform);
        Assert.Contains(parts, p => p.Max.Y > 2.4f); // the lamp hangs within reach of the shake
        var rest = clown.cameraInitialPosition;

        // The shake runs for its second of game time on a clock slowed to 0.4.
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            host.Frames(1);
            foreach (var (name, min, max) in parts)
            {
                var inside = Vector3.Distance(Vector3.Clamp(cam.position, min - new Vector3(0.05f), max + new Vector3(0.05f)), cam.position) < 1e-5f;
                Assert.False(inside, $"seed {seed}, frame {frame}: the catch camera at {cam.position} is in {name}");
            }
            ClownTests.AssertSeesFace(clown, $"seed {seed}, frame {frame}");
        }
        Assert.Equal(rest, cam.position);
    }
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_face_stays_framed_from_the_catchs_first_frame_to_its_last(int seed)
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir(), seed: seed);
        GameBoot.Start(host.Engine, new BootOptions { Level = 2, Headless = true, Stage = "clown-catch" });
        var clown = (EnemyScript?)null;
        Assert.True(host.RunUntil(() => (clown = GamePlayHandler.instance?.BoyEnemy?.GetComponent<EnemyScript>())?.PlayerCaptured == true, 60 * 20), "the clown never caught the player");
        var cam = clown!.DeadCam!.GetComponent<Camera>()!;
        var rest = clown.cameraInitialPosition;
        var moved = false;
        // 5.5 s of real time, the last frames before the level-failed panel.
        for (var frame = 0; frame < 60 * 5.4; frame++)
        {
            var at = cam.WorldToViewportPoint(clown.transform.GetChild(2).position, 16f / 9f);
            // The shake jostles the face about the middle; it never wanders off to the banners.
            Assert.True(MathF.Abs(at.X - 0.5f) < 0.15f && MathF.Abs(at.Y - 0.5f) < 0.15f, $"seed {seed}, {frame / 60f:0.00} s into the catch: the face is at {at.X:0.00}, {at.Y:0.00} of the view");
            if (frame > 60 * 2.6)
                Assert.True(MathF.Abs(at.X - 0.5f) < 0.02f && MathF.Abs(at.Y - 0.5f) < 0.02f, $"seed {seed}, {frame / 60f:0.00} s, after the shake: the face is at {at.X:0.00}, {at.Y:0.00}, not back in the middle");
            moved |= cam.transform.position != rest;
            host.Frames(1);
        }
        Assert.True(moved, "the catch camera never shook");
        Assert.Equal(rest, cam.transform.position);
    }
}
