/*
 * Builds the clown and friend figures in a headless engine and checks their parts, height,
 * triangle count, face paint and animation. Tests get a figure from Build, one frame old, and find
 * its parts by name with Limb. The animation tests then fire an Animator trigger, step the host
 * and read the limb transforms that result.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.scenes.gameplay;

public class CharacterBuilderTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// CharacterBuilder is handed no engine, so the host's must be made current before the call.
    /// Any name but "clown" gives the friend.
    /// </summary>
    GameObject Build(string who)
    {
        host.Engine.MakeCurrent();
        var go = who == "clown" ? CharacterBuilder.Clown() : CharacterBuilder.Friend();
        host.Frames(1);
        return go;
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a bare call to Limb is itself a
    /// check.
    /// </summary>
    static Transform Limb(GameObject root, string name)
        => root.GetComponentsInChildren<Transform>().Single(t => t.gameObject.name == name);

    [Theory]
    [InlineData("clown")]
    [InlineData("friend")]
    public void Figures_have_every_limb_the_pose_drives_and_a_look_target_as_child_two(string who)
    {
        var root = Build(who);
        foreach (var name in new[] { ProceduralPose.BodyName, ProceduralPose.TorsoName, ProceduralPose.HeadName,
                     ProceduralPose.ArmLName, ProceduralPose.ArmRName, ProceduralPose.LegLName, ProceduralPose.LegRName })
            Limb(root, name);
        // The index is part of the contract: the height test below reads the look target through
        // GetChild(2) too.
        Assert.Equal("LookTarget", root.transform.GetChild(2).gameObject.name);
        Assert.NotNull(root.GetComponent<Animator>());
        Assert.NotNull(root.GetComponent<ProceduralPose>());
    }

    [Fact]
    public void The_clown_is_taller_than_the_friend_and_its_eyes_glow()
    {
        var clown = Build("clown");
        var friend = Build("friend");
        Assert.True(clown.transform.GetChild(2).position.Y > friend.transform.GetChild(2).position.Y * 1.6f);
        Assert.True(Limb(clown, "EyeL").GetComponent<MeshRenderer>()!.material.IsEmissive);
    }

    /// <summary>The most triangles the clown may be drawn with: a few figures' worth, against the house's tens of thousands.</summary>
    const int ClownTriangleBudget = 7500;

    [Fact]
    public void The_clown_is_drawn_with_few_enough_triangles()
    {
        // The lower bound of 1 keeps a count that found no meshes from passing as cheap.
        var n = CharacterBuilder.TriangleCount(Build("clown"));
        Assert.InRange(n, 1, ClownTriangleBudget);
    }

    [Fact]
    public void The_clowns_painted_grin_runs_well_past_its_mouth()
    {
        var clown = Build("clown");
        var skull = Limb(clown, "Skull");
        var mouth = Limb(clown, "Mouth");
        var face = ClownTextures.Face;
        // The red of the grin, found across the front of the face texture, in the head's units.
        var widest = 0f;
        for (var y = 0; y < face.height; y++)
            for (var x = 0; x < face.width; x++)
            {
                var c = face.GetPixel(x, y);
                // Only strong red counts as grin: red at least 0.45, with green and blue at most
                // 0.15.
                if (c.r < 0.45f || c.g > 0.15f || c.b > 0.15f) continue;
                // The pixel's centre becomes a longitude from -pi to pi, with 0 at the middle
                // column; three quarters of the way across gives pi/2, the side of the head.
                var lon = ((x + 0.5f) / face.width - 0.5f) * MathF.Tau;
                var lat = (0.5f - (y + 0.5f) / face.height) * MathF.PI;
                // Columns on the back half of the sphere are skipped, so red there cannot widen
                // the grin.
                if (MathF.Cos(lon) <= 0) continue;
                // Sideways distance from the middle on a sphere of the skull's width. At longitude
                // pi/6 and latitude 0 it is 0.5 times half the width, a quarter of the skull.
                widest = MathF.Max(widest, MathF.Abs(MathF.Sin(lon) * MathF.Cos(lat)) * skull.localScale.X * 0.5f);
            }
        var mouthHalf = mouth.localScale.X * 0.5f;
        Assert.True(widest > mouthHalf * 1.5f, $"the grin reaches {widest:0.000} from the middle, the mouth {mouthHalf:0.000}");
    }

    [Fact]
    public void Walking_swings_the_legs_against_each_other()
    {
        var root = Build("friend");
        root.GetComponent<Animator>()!.SetTrigger("walk");
        var legL = Limb(root, ProceduralPose.LegLName);
        var legR = Limb(root, ProceduralPose.LegRName);
        var opposite = 0;
        for (var i = 0; i < 60; i++)
        {
            host.Frames(1);
            var l = MathX.WrapSigned(legL.localEulerAngles.X);
            var r = MathX.WrapSigned(legR.localEulerAngles.X);
            // Frames with the left leg within 5 degrees of upright are not counted, as the signs
            // mean little while the legs pass each other. That is why just over half of the 60
            // frames is enough.
            if (MathF.Abs(l) > 5 && MathF.Sign(l) == -MathF.Sign(r)) opposite++;
        }
        Assert.True(opposite > 30, $"legs swung apart on only {opposite} of 60 frames");
    }

    [Fact]
    public void Dead_falls_on_its_back_and_lies_still()
    {
        var root = Build("clown");
        var head = Limb(root, "Skull");
        var standing = head.position;
        root.GetComponent<Animator>()!.SetTrigger("dead");
        host.RunSeconds(2);
        var lying = head.position;
        Assert.True(lying.Y < 0.6f, $"head still at {lying.Y:0.00}");
        // The figure faces +Z, so falling on its back carries the head towards smaller Z.
        Assert.True(lying.Z < standing.Z - 1.2f, "falls backwards, away from where it faces");
        host.RunSeconds(1);
        // Two seconds were allowed for the fall; in the third the head may drift by less than
        // 0.05.
        Assert.True(Vector3.Distance(lying, head.position) < 0.05f);
    }
}
