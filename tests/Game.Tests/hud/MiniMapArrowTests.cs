using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The mini-map's arrow on the real level 2, turned and tilted by the mouse as a player does.</summary>
public class MiniMapArrowTests
{
    static TestWorld EnterLevel2()
    {
        var world = new TestWorld();
        var ads = AdRig.Create(world);
        ads.Game.LoadAds();
        ads.Game.Gdata = SharedRecords.Progress;
        ads.Game.LevelSelected = 2;
        world.Host.Frames(1);
        SharedRecords.Progress.FirstRunReset();
        GameBoot.RegisterScenes(world.Engine);
        world.Scene(SceneNames.Loading, () => { });
        world.Scene(SceneNames.MainMenu, () => { });
        world.Host.LoadScene(SceneNames.GamePlay, settleFrames: 2);
        Assert.True(world.Host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12), "the opening shot never ended");
        world.Host.Frames(2);
        return world;
    }

    /// <summary>
    /// Mouse moves in window pixels (right, down) from the level's start. Whatever the pitch, the
    /// point of the arrow that reaches furthest from the player's spot on the map (the map's middle)
    /// lies where the player faces on the ground, north up and east right.
    /// </summary>
    [Theory]
    [InlineData(250, 60)]     // faces south-west, looking down a little
    [InlineData(250, 0)]
    [InlineData(0, 350)]      // looking far down, not turned
    [InlineData(300, 5000)]   // down to the limit
    [InlineData(0, -350)]     // looking far up
    [InlineData(-450, -120)]
    [InlineData(125, 200)]
    [InlineData(900, -40)]
    [InlineData(-1100, 400)]
    public void The_arrow_points_where_the_player_faces_on_the_ground(int right, int down)
    {
        using var world = EnterLevel2();
        var host = world.Host;
        Assert.True(world.Engine.Input.CursorLocked);
        for (var i = 0; i < 10; i++)
        {
            host.Input.MoveMouse(new Vector2(right, down) / 10);
            host.Frames(1);
        }
        host.Frames(1);

        var player = GamePlayHandler.instance!.Player!;
        var view = player.transform.GetChild(0).forward;
        var ground = Vector2.Normalize(new Vector2(view.X, view.Z));
        var expected = new Vector2(ground.X, -ground.Y); // on screen: east right, north up (window Y grows down)

        var display = GameObject.FindObjectOfType<MiniMapDisplay>()!;
        var arrow = display.Arrow!;
        var middle = UiLayout.ScreenQuad(display.GetComponent<RectTransform>()!).Center;
        var q = UiLayout.ScreenQuad(arrow);
        var image = arrow.gameObject.GetComponent<Image>()!;
        var corners = ShapeOutline.Of(image.shape).Select(c => q.TopLeft + (q.TopRight - q.TopLeft) * c.X + (q.BottomLeft - q.TopLeft) * c.Y).ToList();
        Assert.NotEmpty(corners);
        var tip = corners.MaxBy(c => Vector2.Distance(c, middle));
        var furthest = Vector2.Distance(tip, middle);
        // One point only reaches that far: a shape with two far corners reads either way.
        Assert.True(corners.Count(c => Vector2.Distance(c, middle) > furthest * 0.9f) == 1, $"the arrow has no single tip ({string.Join(", ", corners)})");
        var pointing = Vector2.Normalize(tip - middle);
        var off = MathF.Acos(Math.Clamp(Vector2.Dot(pointing, expected), -1, 1)) * MathX.Rad2Deg;
        Assert.True(off < 2f, $"the arrow points {off:0.0}° away from the heading (view {view}, arrow {pointing})");
    }
}
