using System.Numerics;
using Marbleton.Platform;
using Xunit.Abstractions;
using static Marbleton.Game.Tests.audio.HouseEar;

namespace Marbleton.Game.Tests.audio;

/// <summary>
/// The clown heard in the real house, measured on the mix: its direction (and the caption's), a
/// shut door between, and its far radius. The music and the soundscape are off unless a test is
/// about them.
/// </summary>
public class HouseSoundTests(ITestOutputHelper output)
{
    /// <summary>Left over right, in dB, that the constant-power pan law gives a source at this point for the camera.</summary>
    static double LawLeftOverRight(Transform camera, Vector3 source)
    {
        var local = Vector3.Transform(source - camera.position, Quaternion.Inverse(camera.rotation));
        var pan = local.X / MathF.Max(local.Length(), 0.5f);
        var a = (pan + 1) * Math.PI / 4;
        return Db(Math.Cos(a) / Math.Sin(a));
    }

    public static TheoryData<float, float, string> Bearings() => new()
    {
        // Offsets (x, z) from a listener in the hall facing north, and what the caption says.
        { -3.5f, 2f, CaptionDirection.Left },
        { 3.5f, 2f, CaptionDirection.Right },
        { 0f, 4f, CaptionDirection.Ahead },
        { -2f, -3.5f, CaptionDirection.Behind },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void The_clowns_laugh_is_panned_by_the_law_and_the_caption_names_the_same_side(float dx, float dz, string words)
    {
        using var ear = new HouseEar(2);
        PlayerPrefs.SetInt(CaptionStrip.PrefKey, 1);
        GameObject.Find("Acoustics")!.SetActive(false); // no room: the direct sound alone
        ear.Stand(22, 6);
        ear.PlaceClown(22 + dx, 6 + dz);
        ear.Host.RunSeconds(1); // the hall's reverb glides out
        ear.Voice.PlayOneShot(ClownSounds.LaughClip);
        var (l, r) = ear.Listen(ClownSounds.LaughClip.length);

        var measured = Db(Rms(l) / Rms(r));
        var law = LawLeftOverRight(ear.Camera, ear.Voice.transform.position);
        output.WriteLine($"{words}: left over right {measured:0.00} dB, the law {law:0.00} dB");
        Assert.True(Rms(l) + Rms(r) > 1e-3, "the laugh was not heard");
        Assert.InRange(measured, law - 0.25, law + 0.25);
        Assert.Equal($"[the clown laughs, {words}]", GameObject.FindObjectOfType<CaptionStrip>()!.Shown[^1]);
        // The caption's side is the louder one.
        if (words == CaptionDirection.Left) Assert.True(measured > 3);
        if (words == CaptionDirection.Right) Assert.True(measured < -3);
        if (words == CaptionDirection.Ahead) Assert.InRange(measured, -0.25, 0.25);
    }

    [Fact]
    public void Behind_the_shut_kitchen_door_the_clown_is_muffled_most_above_2_kHz_and_opening_the_door_brings_it_back()
    {
        using var ear = new HouseEar(2);
        // The hall on the west of the door (x 28.25, z 7.75), the clown in the kitchen on the east.
        ear.Stand(25.5f, 7.75f, heading: 90);
        ear.PlaceClown(31f, 7.75f);
        var door = ear.Host.Engine.LiveObjects.Select(g => g.GetComponent<OpenRespectiveDoor>()).OfType<OpenRespectiveDoor>()
            .OrderBy(d => Vector3.Distance(OpenRespectiveDoor.SoundPoint(d.Doors), new Vector3(28.25f, 1.1f, 7.75f))).First();
        Assert.True(Vector3.Distance(OpenRespectiveDoor.SoundPoint(door.Doors), new Vector3(28.25f, 1.1f, 7.75f)) < 1f);
        ear.VoiceLoop(Noise());
        ear.Host.RunSeconds(0.5);
        var shut = ear.Listen(1).left;

        door.opendoors();
        ear.Host.RunSeconds(OpenRespectiveDoor.PlayerSwingSeconds + 0.5);
        var open = ear.Listen(1).left;

        // The same with no leaf at all: what an open doorway should let through.
        foreach (var leaf in door.Doors)
            foreach (var c in leaf.GetComponentsInChildren<Collider>()) c.enabled = false;
        ear.Host.RunSeconds(0.5);
        var none = ear.Listen(1).left;

        var drop = Db(Rms(shut) / Rms(open));
        var (sl, sh) = Bands(shut);
        var (ol, oh) = Bands(open);
        var lowDrop = 10 * Math.Log10(sl / ol);
        var highDrop = 10 * Math.Log10(sh / oh);
        var back = Db(Rms(open) / Rms(none));
        output.WriteLine($"shut door: {drop:0.0} dB in all, {lowDrop:0.0} dB below 2 kHz, {highDrop:0.0} dB above; open against no leaf {back:0.00} dB");
        Assert.True(drop <= -6, $"the shut door takes only {drop:0.0} dB");
        Assert.True(highDrop < lowDrop - 3, $"above 2 kHz {highDrop:0.0} dB, below {lowDrop:0.0} dB");
        Assert.InRange(back, -1, 1);
    }

    /// <summary>A second of the corridor's mix, heard from its west end, with the clown's voice (noise) at a distance east, or with no clown.</summary>
    static (float[] left, float[] right, AudioMixStats stats) Corridor(float? clownAt)
    {
        using var ear = new HouseEar(2);
        ear.Stand(1.5f, 14.25f, heading: 90);
        if (clownAt is { } d)
        {
            ear.PlaceClown(1.5f + d, 14.25f);
            ear.VoiceLoop(Noise());
        }
        ear.Host.RunSeconds(1);
        var (l, r) = ear.Listen(1);
        return (l, r, ear.Host.Engine.Audio.Stats);
    }

    [Fact]
    public void Past_its_far_radius_the_clown_adds_nothing_to_the_mix_and_just_inside_it_is_heard()
    {
        var (quietL, quietR, _) = Corridor(null);
        var (pastL, pastR, past) = Corridor(EnemyScript.HearingDistance + 1.2f);
        Assert.Equal(quietL, pastL);
        Assert.Equal(quietR, pastR);
        Assert.True(past.SourcesSkipped >= 1);

        var (nearL, _, inside) = Corridor(EnemyScript.HearingDistance - 2f);
        Assert.True(inside.SourcesMixed >= 1);
        Assert.True(Rms(nearL) > Rms(quietL) * 2, $"inside its far radius: {Db(Rms(nearL)):0.0} dB against {Db(Rms(quietL)):0.0} dB without it");
    }

    public static TheoryData<float, float, AudioReverbPreset> Rooms() => new()
    {
        { 39f, 20f, AudioReverbPreset.Bathroom },
        { 22f, 6f, AudioReverbPreset.Hall },
        { 22f, 14.25f, AudioReverbPreset.Hall },
        { 50f, 7f, AudioReverbPreset.Garage },
        { 36f, 6f, AudioReverbPreset.Room },
        { 28f, 23f, AudioReverbPreset.Room },
        // The yard: outdoors, no room at all.
        { 22f, -8f, AudioReverbPreset.Off },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_reverb_is_the_room_the_listener_stands_in(float x, float z, AudioReverbPreset room)
    {
        using var ear = new HouseEar(2);
        ear.Stand(x, z);
        ear.Host.Frames(2);
        Assert.Equal(room, ear.Host.Engine.Audio.CurrentReverb);
    }
}
