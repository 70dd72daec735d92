/*
 * Checks how FirstPersonController turns keys, mouse, virtual axes and gamepad sticks into
 * walking, looking and head bob. Each test sets input on a PlayerRoom, advances the host, and then
 * compares transforms: the body carries position and yaw, the camera carries pitch and bob. Input
 * must be set before the frames that are meant to see it, and held keys and axes stay in force
 * until they are changed.
 */
using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Platform.Tests.Physics.Scenery;

namespace Marbleton.Platform.Tests.Characters;

public class FirstPersonControllerTests
{
    /// <summary>
    /// Because each walk lasts one second, the distances equal speeds: 3 walking, 6 running, and
    /// 1.5 for an axis pushed halfway. Sources not named in the test's switch are read as KeyCode
    /// names joined by '+'.
    /// </summary>
    public static TheoryData<string, float, float> Inputs => new()
    {
        // source, expected distance along the body's forward, expected distance to its right (1 s)
        { "W", 3f, 0f },
        { "UpArrow", 3f, 0f },
        { "S", -3f, 0f },
        { "D", 0f, 3f },
        { "LeftArrow", 0f, -3f },
        { "W+LeftShift", 6f, 0f },
        { "joystick forward", 3f, 0f },
        { "joystick half right", 0f, 1.5f },
        { "pad left stick up", 3f, 0f },
        { "pad left stick in dead zone", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void EveryMovementSourceWalksRelativeToTheBody(string source, float forward, float right)
    {
        using var room = new PlayerRoom();
        // With the body turned, a walk along the world's axes instead of the body's would show up
        // on the wrong axis.
        room.Player.transform.rotation = MathX.FromEuler(0, 90, 0); // facing +X; its right is -Z
        room.Host.Frames(10); // settle on the floor
        var start = room.Position;
        var input = room.Host.Input;
        var v = room.Host.Engine.VirtualInput;
        switch (source)
        {
            case "joystick forward": v.SetAxis("Vertical", 1f); break;
            case "joystick half right": v.SetAxis("Horizontal", 0.5f); break;
            // A raw value of -1 on the stick's Y axis means up, so it must come out as forward.
            case "pad left stick up": input.State.GamepadConnected = true; input.State.PadAxes[(int)GamepadAxis.LeftY] = -1f; break;
            case "pad left stick in dead zone": input.State.GamepadConnected = true; input.State.PadAxes[(int)GamepadAxis.LeftX] = 0.1f; break;
            default: foreach (var k in source.Split('+')) input.Hold(Enum.Parse<KeyCode>(k)); break;
        }
        room.Host.RunSeconds(1);
        var moved = room.Position - start;
        Assert.Equal(forward, moved.X, 1);
        // The body's right is -Z here, so the sign is turned to make a step to the right positive.
        Assert.Equal(right, -moved.Z, 1);
        Assert.Equal(0f, moved.Y, 2);
    }

    [Theory]
    [InlineData("Z", 3f)]       // the new forward key
    [InlineData("W", 0f)]       // the old one no longer walks
    [InlineData("UpArrow", 3f)] // the fixed alternate still does
    [InlineData("Z+Q", 6f)]     // and the run key moved too
    public void MovementFollowsTheRebindableKeys(string keys, float forward)
    {
        using var room = new PlayerRoom();
        var b = room.Host.Engine.Bindings;
        // Both rebinds have to succeed first, or the W and Z+Q cases would be testing the default
        // keys.
        Assert.True(b.TryRebind(InputBindings.MoveForward, KeyCode.Z, out _));
        Assert.True(b.TryRebind(InputBindings.Run, KeyCode.Q, out _));
        room.Host.Frames(10);
        var start = room.Position;
        foreach (var k in keys.Split('+')) room.Host.Input.Hold(Enum.Parse<KeyCode>(k));
        room.Host.RunSeconds(1);
        Assert.Equal(forward, (room.Position - start).Z, 1);
    }

    [Fact]
    public void MouseLooksOnlyWhileTheCursorIsLockedAndPitchStopsAtEightyDegrees()
    {
        using var room = new PlayerRoom();
        room.Host.Frames(2);
        // The cursor is still free, so this motion must be dropped and not saved up: the check
        // after locking expects 20 degrees, not 40.
        room.Host.Input.MoveMouse(new Vector2(100, 0));
        room.Host.Frames(1);
        Assert.Equal(0f, room.Player.transform.eulerAngles.Y, 3);

        room.Host.Engine.Input.CursorLocked = true;
        room.Host.Input.MoveMouse(new Vector2(100, 0)); // 100 px at sensitivity 2: 20 degrees
        room.Host.Frames(1);
        Assert.Equal(20f, room.Player.transform.eulerAngles.Y, 2);
        Assert.Equal(0f, room.Camera.localEulerAngles.X, 2); // yaw turns the body only

        room.Host.Input.MoveMouse(new Vector2(0, 100)); // mouse down looks down
        room.Host.Frames(1);
        Assert.Equal(20f, MathX.WrapSigned(room.Camera.localEulerAngles.X), 2);
        // At 0.2 degrees per pixel this asks for 1000 degrees, so only the limit can give 80.
        room.Host.Input.MoveMouse(new Vector2(0, 5000));
        room.Host.Frames(1);
        Assert.Equal(80f, MathX.WrapSigned(room.Camera.localEulerAngles.X), 2);
        // This asks for 2000 degrees upward, enough to cross the whole range from +80 to the
        // opposite limit. The wrapped angle lets an upward pitch compare as a negative number.
        room.Host.Input.MoveMouse(new Vector2(0, -10000));
        room.Host.Frames(1);
        Assert.Equal(-80f, MathX.WrapSigned(room.Camera.localEulerAngles.X), 2);
    }

    [Fact]
    public void InvertYAndTheOtherLookSourcesTurnTheViewTheirWay()
    {
        using var room = new PlayerRoom();
        room.Fps.invertY = true;
        room.Host.Engine.Input.CursorLocked = true;
        room.Host.Input.MoveMouse(new Vector2(0, 50)); // inverted: mouse down looks up
        room.Host.Frames(1);
        Assert.Equal(-10f, MathX.WrapSigned(room.Camera.localEulerAngles.X), 2);

        room.Fps.invertY = false;
        room.Host.Engine.VirtualInput.SetAxis("Mouse X", 1f); // the drag area turns at 150 degrees/s at sensitivity 2
        room.Host.RunSeconds(1);
        // The axis keeps its value until it is set again, so it is cleared to stop the body
        // turning during the gamepad check.
        room.Host.Engine.VirtualInput.SetAxis("Mouse X", 0f);
        Assert.Equal(150f, room.Player.transform.eulerAngles.Y, 0);

        room.Host.Input.State.GamepadConnected = true;
        room.Host.Input.State.PadAxes[(int)GamepadAxis.RightY] = -1f; // stick up looks up
        // Pitch is still -10 from the inverted mouse move, so the stick must add more than 15
        // degrees in 0.2 s.
        room.Host.RunSeconds(0.2);
        Assert.True(MathX.WrapSigned(room.Camera.localEulerAngles.X) < -25f);
    }

    [Fact]
    public void SwitchedOffTheControllerNeitherWalksNorLooks()
    {
        using var room = new PlayerRoom();
        // Lets the body settle, so the exact position comparison below is not upset by a last
        // small drop.
        room.Host.Frames(5);
        var start = room.Position;
        room.Fps.enabled = false;
        room.Host.Input.Hold(KeyCode.W);
        room.Host.Engine.Input.CursorLocked = true;
        room.Host.Input.MoveMouse(new Vector2(300, 0));
        room.Host.RunSeconds(1);
        Assert.Equal(start, room.Position);
        Assert.Equal(0f, room.Player.transform.eulerAngles.Y, 3);
        // W was never released, so enabling the controller is enough to resume walking; a full
        // second at speed 3 would give about 3 units.
        room.Fps.enabled = true;
        room.Host.RunSeconds(1);
        Assert.True(room.Position.Z - start.Z > 2.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HeadBobMovesTheCameraOnlyWhileWalkingWithItOn(bool bob)
    {
        using var room = new PlayerRoom();
        room.Fps.headBob = bob;
        room.Host.Frames(5);
        var rest = room.Camera.localPosition;
        room.Host.Input.Hold(KeyCode.W);
        var highest = 0f;
        for (var i = 0; i < 60; i++)
        {
            room.Host.Frames(1);
            // Tracks the greatest rise above the rest height; dips below it are not measured.
            highest = MathF.Max(highest, room.Camera.localPosition.Y - rest.Y);
        }
        if (bob) Assert.InRange(highest, 0.02f, 0.05f);
        else Assert.Equal(0f, highest);
        room.Host.Input.Release(KeyCode.W);
        room.Host.RunSeconds(1);
        // The bob has to fade out completely: the camera must return to exactly its rest position,
        // not just near it.
        Assert.Equal(rest, room.Camera.localPosition);
        Assert.True(room.Fps.velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(1.0)] // the engine clamps a stalled frame to 0.25 s
    public void RunningAtAWallNeverPassesItAtAnyFrameRate(double frame)
    {
        using var room = new PlayerRoom();
        Box("Wall", new Vector3(0, 1.25f, 3), new Vector3(10, 2.5f, 0.05f));
        // At this speed a 0.25 s frame asks for 15 units, far more than the distance to the wall
        // or its 0.05 thickness.
        room.Fps.runSpeed = 60f;
        room.Host.Input.Hold(KeyCode.W);
        room.Host.Input.Hold(KeyCode.LeftShift);
        for (var i = 0; i < 40; i++)
        {
            room.Host.Engine.Frame(frame);
            // The limit is 3 - 0.025 - 0.5 = 2.475 plus a small tolerance. It is checked after
            // each frame, so a pass through the wall cannot be hidden by a later return.
            Assert.True(room.Position.Z <= 3f - 0.025f - 0.5f + 1e-3f, $"frame {i}: z = {room.Position.Z}");
        }
        // Shows that the player really reached the wall, since standing still would also satisfy
        // the limit above.
        Assert.True(room.Position.Z > 2.4f);
    }
}
