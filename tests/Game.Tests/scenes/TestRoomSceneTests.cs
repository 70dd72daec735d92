/*
 * Boots the test room in a headless engine and checks its loading, its door and lamp controls, and
 * the batching of its static meshes. The constructor starts the scene and steps two frames before
 * a test body runs, and Dispose ends the host after it; xUnit makes a new instance per test, so no
 * door or lamp state carries over.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests.scenes;

public class TestRoomSceneTests : IDisposable
{
    readonly HeadlessHost host = new();

    public TestRoomSceneTests()
    {
        GameBoot.Start(host.Engine, new BootOptions { Scene = TestRoomScene.SceneName });
        host.Frames(2);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_room_loads_with_the_players_camera_and_flashlight()
    {
        Assert.Contains("scene \"TestRoom\" loaded", host.LogTexts);
        var world = RenderWorld.Of(host.Engine);
        var cam = world.MainCamera;
        Assert.NotNull(cam);
        Assert.Equal("Player", cam.name);
        Assert.Equal(LightType.Spot, world.FlashlightFor(cam)!.type);
        Assert.NotNull(world.Sky);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_door_button_swings_the_door_open_and_shut()
    {
        var hinge = host.Find("House/DoorHinge")!.transform;
        host.Click("Canvas/DoorButton");
        host.RunSeconds(1.5);
        // Euler angles are compared in the 0 to 360 range, so a swing of -100 reads as 260;
        // precision 0 rounds to whole degrees.
        Assert.Equal(260f, hinge.localEulerAngles.Y, 0); // -100 degrees
        Assert.Equal("Close the door [E]", host.Find("Canvas/DoorButton/Label")!.GetComponent<Text>()!.text);

        host.PressKey(KeyCode.E);
        host.RunSeconds(1.5);
        // Wrapped to a signed angle because a shut hinge may read just under 360, which would not
        // round to 0.
        Assert.Equal(0f, MathX.WrapSigned(hinge.localEulerAngles.Y), 0);
    }

    [Fact]
    public void The_lamp_button_switches_the_lamp()
    {
        var lamp = host.Find("House/Lamp")!.GetComponent<Light>()!;
        host.Click("Canvas/LampButton");
        // The lamp has to start lit: one click must leave it off, and the key then lights it
        // again.
        Assert.False(lamp.enabled);
        host.PressKey(KeyCode.L);
        Assert.True(lamp.enabled);
    }

    [Fact]
    public void The_house_merges_into_a_handful_of_meshes()
    {
        var world = RenderWorld.Of(host.Engine);
        var statics = world.Renderers.Count(r => r.isStatic);
        var set = StaticBatcher.Build(world);
        Assert.True(statics > 20);
        // A static renderer missing from the batches would make this sum fall short of the count.
        Assert.Equal(statics, set.Batches.Sum(b => b.MemberCount));
        Assert.InRange(set.Batches.Count, 1, 16); // textures times the floor-plan cells the room spans
    }
}
