/*
 * Tests the options from three sides: what is stored and applied again by a second engine on the
 * same data folder, what the options panel changes while it is open, and what the options do to
 * the player, the clown and the HUD. The Cases table drives the restart theory, one entry for each
 * option it covers. A restart is played by disposing one world before making the next. In the
 * level tests LevelOptions.Build connects GameOptions.Current to the objects of the scene, and the
 * last test shows Notify passing on later changes.
 */
using Marbleton.Game.Ui;
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.options;

/// <summary>The player's options: saved and applied again after a restart, and what they change in a level.</summary>
public class OptionsTests
{
    /// <summary>Each case sets one option, saves, and reads what a fresh engine on the same data folder put into effect.</summary>
    public static readonly Dictionary<string, (Action<GameOptions> set, Func<Engine, object> applied, object expected)> Cases = new()
    {
        ["brightness"] = (o => o.Brightness = 1.45f, e => e.Display.Gamma, 1.45f),
        ["fullscreen"] = (o => o.Fullscreen = true, e => e.Display.Fullscreen, true),
        ["vsync"] = (o => o.VSync = false, e => e.Display.VSync, false),
        ["frame cap"] = (o => o.FrameCap = 144, e => e.Display.FrameCap, 144),
        ["render scale"] = (o => o.RenderScale = 0.75f, e => e.Display.RenderScale, 0.75f),
        ["master volume"] = (o => o.MasterVolume = 0.4f, e => e.Audio.MasterVolume, 0.4f),
        ["music volume"] = (o => o.MusicVolume = 0.3f, e => SoundManager.Existing!.BackgroundSource.volume, 0.3f),
        ["effects volume"] = (o => o.EffectsVolume = 0.55f, e => SoundManager.Existing!.ForegroundSource.volume, 0.55f),
        ["sensitivity"] = (o => o.MouseSensitivity = 3.5f, e => GameOptions.Of(e).MouseSensitivity, 3.5f),
        ["invert"] = (o => o.InvertY = true, e => GameOptions.Of(e).InvertY, true),
        ["field of view"] = (o => o.FieldOfView = 98, e => GameOptions.Of(e).FieldOfView, 98),
        ["shake"] = (o => o.CameraShake = false, e => GameOptions.Of(e).CameraShake, false),
        ["head bob"] = (o => o.HeadBob = false, e => GameOptions.Of(e).HeadBob, false),
        ["chase vignette"] = (o => o.ChaseVignette = false, e => GameOptions.Of(e).ChaseVignette, false),
        ["presence sounds"] = (o => o.PresenceSounds = false, e => GameOptions.Of(e).PresenceSounds, false),
        ["difficulty"] = (o => o.Difficulty = Difficulty.Hard, e => GameOptions.Of(e).Difficulty, Difficulty.Hard),
        ["captions"] = (o => o.Captions = true, e => e.Prefs.GetInt(OptionKeys.Captions), 1),
        ["keep recent runs"] = (o => o.KeepRecentRuns = true, e => GameOptions.Of(e).KeepRecentRuns, true), // off by default
        ["quality"] = (o => o.Quality = RenderQuality.Low, e => e.Display.Quality, RenderQuality.Low),
        ["film grain"] = (o => o.FilmGrain = false, e => e.Display.FilmGrain, false),
        ["controls layout"] = (o => o.ControlsLayout = ControlsLayout.Touch, e => GameOptions.Of(e).ControlsLayout, ControlsLayout.Touch),
    };

    /// <summary>
    /// The theory is given names, not whole cases: xUnit can serialise strings and so list each
    /// option as a test of its own, which it could not do with the delegates.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_saved_option_is_in_effect_after_a_restart(string name)
    {
        var (set, applied, expected) = Cases[name];
        var dir = TestWorld.NewDataDir();
        using (var first = new MenuWorld(dir))
        {
            var o = GameOptions.Of(first.Engine);
            // A default start makes no sound manager, so its volumes are read only after the restart.
            if (SoundManager.Existing is not null || name is not ("music volume" or "effects volume")) Assert.NotEqual(expected, applied(first.Engine));
            set(o);
            // The setter changes only the options object. Save writes it to the engine's Prefs,
            // which is where the second world gets it from.
            o.Save(first.Engine.Prefs);
        }
        using var second = new MenuWorld(dir);
        // Nothing is set on the second engine, so creating its world must be enough to load the
        // value and put it into effect. A case that reads the display, the audio or the sound
        // manager also proves the applying, not just the loading.
        Assert.Equal(expected, applied(second.Engine));
    }

    /// <summary>The layout the player chose is kept; with none chosen a desktop gets key prompts and a touch screen its buttons.</summary>
    [Theory]
    [InlineData(null, false, ControlsLayout.Desktop)]
    [InlineData(null, true, ControlsLayout.Touch)]
    [InlineData(0, true, ControlsLayout.Desktop)]
    [InlineData(1, false, ControlsLayout.Touch)]
    [InlineData(7, false, ControlsLayout.Desktop)] // out of range
    public void The_controls_layout_is_the_saved_one_or_the_machines_default(int? stored, bool touchScreen, ControlsLayout layout)
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir());
        // The touch flag and the stored value are both in place before the options are first asked
        // for, since the layout is worked out from them.
        host.Engine.Display.TouchScreen = touchScreen;
        // Null leaves the key unset, which is how a player who never chose a layout looks. A
        // stored 7 matches no layout, so the machine's default is used, here Desktop.
        if (stored is int v) host.Engine.Prefs.SetInt(OptionKeys.ControlsLayout, v);
        Assert.Equal(layout, GameOptions.Of(host.Engine).ControlsLayout);
    }

    [Fact]
    public void Changes_made_on_the_panel_take_effect_at_once_and_are_kept_after_closing()
    {
        const string content = OptionsPanel.Path + "/Frame/Content";
        var dir = TestWorld.NewDataDir();
        using (var w = new MenuWorld(dir))
        {
            w.OpenOptions();
            w.Host.Frames(1);
            // No tab is clicked first, because the view page is the one the panel opens on.
            w.Host.Click(content + "/ViewPage/PresenceSounds");
            Assert.Equal("Off", w.Get<Text>(content + "/ViewPage/PresenceSounds/Label").text);
            // A neighbour on the same page, to show that the click changed one option only.
            Assert.Equal("On", w.Get<Text>(content + "/ViewPage/ChaseVignette/Label").text);
            w.Host.Click(content + "/SoundTab");
            w.Host.Click(content + "/SoundPage/FrameCap");       // 60 -> 120
            // Setting the slider's value stands for dragging it.
            w.Get<Slider>(content + "/SoundPage/MasterVolume").value = 0.25f;
            // Read from the display and the audio, not from the options, while the panel is still
            // open: the changes must not wait for it to close.
            Assert.Equal((120, 0.25f), (w.Engine.Display.FrameCap, w.Engine.Audio.MasterVolume));
            w.Host.Click(content + "/GameTab");
            w.Host.Click(content + "/GamePage/CameraShake");
            Assert.Equal("Off", w.Get<Text>(content + "/GamePage/CameraShake/Label").text);
            Assert.Equal("Off", w.Get<Text>(content + "/GamePage/KeepRecentRuns/Label").text);
            w.Host.Click(content + "/GamePage/KeepRecentRuns");
            Assert.Equal("On", w.Get<Text>(content + "/GamePage/KeepRecentRuns/Label").text);
            w.Host.PressKey(KeyCode.Escape);                     // Back
            // Find sees active objects only, so null means that the panel is closed, not that it
            // was destroyed.
            Assert.Null(w.Host.Find(OptionsPanel.Path));
        }
        using var again = new MenuWorld(dir);
        var o = GameOptions.Of(again.Engine);
        // The test never saves anything itself, so these values can have reached the second world
        // only through the panel's own handling.
        Assert.Equal((120, 0.25f, false, true), (again.Engine.Display.FrameCap, again.Engine.Audio.MasterVolume, o.CameraShake, o.KeepRecentRuns));
        Assert.Equal((true, false), (o.ChaseVignette, o.PresenceSounds));
    }

    /// <summary>The tab of the page shown stays marked when a control on the page takes the focus.</summary>
    [Fact]
    public void The_page_shown_keeps_its_tab_marked()
    {
        const string content = OptionsPanel.Path + "/Frame/Content";
        using var w = new MenuWorld();
        var h = w.OpenOptions();
        w.Host.Frames(1);
        w.Host.Click(content + "/GameTab");
        w.Host.Click(content + "/GamePage/CameraShake");
        // The focus has moved from the tab to the clicked control, so the mark checked next cannot
        // come from the tab being selected.
        Assert.NotSame(h.Tabs[2], w.Engine.Ui.Selected);
        var lit = h.Tabs.Select(t => ((Image)t.targetGraphic!).color).ToList();
        Assert.Equal(UiTheme.Blood, lit[2]);
        // Exactly one of the five tabs may be marked; the game tab is at index 2.
        Assert.All(new[] { 0, 1, 3, 4 }, i => Assert.Equal(UiTheme.PanelRaised, lit[i]));
        // Changing the page from code must move the mark just as clicking a tab does.
        h.ShowPage(0);
        Assert.Equal((UiTheme.Blood, UiTheme.PanelRaised), (((Image)h.Tabs[0].targetGraphic!).color, ((Image)h.Tabs[2].targetGraphic!).color));
    }

    [Fact]
    public void Stored_values_out_of_range_are_brought_back_into_range()
    {
        using var w = new MenuWorld();
        var p = w.Engine.Prefs;
        // The values go straight into the store, past any limit the panel sets, as a damaged or
        // hand-edited store could hold them.
        p.SetInt(OptionKeys.FieldOfView, 170);
        p.SetInt(OptionKeys.MasterVolume, -40);
        p.SetInt(OptionKeys.FrameCap, 7);
        p.SetInt(OptionKeys.Difficulty, 9);
        p.SetInt(OptionKeys.Quality, 9);
        p.SetInt(OptionKeys.RenderScale, 10);
        var o = GameOptions.Load(p);
        // Two rules are at work. A number on a scale goes to the nearest limit: 170 becomes the
        // widest view and -40 becomes a volume of 0. A choice that is not on offer falls back to a
        // set value: a frame cap of 7 gives 60, and difficulty 9 gives Normal, not the highest.
        Assert.Equal((GameOptions.MaxFov, 0f, 60, Difficulty.Normal, RenderQuality.High, 1f), (o.FieldOfView, o.MasterVolume, o.FrameCap, o.Difficulty, o.Quality, o.RenderScale));
    }

    [Fact]
    public void The_first_start_saves_the_quality_the_graphics_suggest_and_a_runs_own_quality_is_never_saved()
    {
        var dir = TestWorld.NewDataDir();
        using (var w = new TestWorld(dir))
        {
            // Set before the start, because the start is what turns the suggestion into a saved
            // choice.
            w.Engine.Display.SuggestedQuality = RenderQuality.Medium;
            GameBoot.Start(w.Engine, new BootOptions { Headless = true, Quality = RenderQuality.Low });
            // The run draws at its own quality; the store holds the first start's.
            Assert.Equal(RenderQuality.Low, w.Engine.Display.Quality);
            Assert.Equal((int)RenderQuality.Medium, w.Engine.Prefs.GetInt(OptionKeys.Quality, -1));
            w.Engine.Prefs.Save();
        }
        using (var w = new TestWorld(dir))
        {
            // Other graphics later: the saved choice stands.
            w.Engine.Display.SuggestedQuality = RenderQuality.High;
            GameBoot.Start(w.Engine, new BootOptions { Headless = true, Quality = RenderQuality.High });
            var o = GameOptions.Of(w.Engine);
            // The saved choice and the run's quality are held apart: the options still say Medium
            // while the display draws at High.
            Assert.Equal((RenderQuality.Medium, RenderQuality.High), (o.Quality, w.Engine.Display.Quality));
            // A choice on the panel steps on from what is shown and ends the run's own.
            o.NextQuality();
            // The step begins at High, the quality on screen, and comes round to Low. Apply then
            // brings the display into line, and with the run's own quality gone the two agree
            // again.
            o.Apply(w.Engine);
            Assert.Equal((RenderQuality.Low, RenderQuality.Low, (RenderQuality?)null), (o.Quality, w.Engine.Display.Quality, o.RunQuality));
        }
        // Headless, with no graphics to look at, nothing is chosen for the player.
        using var headless = new TestWorld();
        GameBoot.Start(headless.Engine, new BootOptions { Headless = true });
        Assert.False(headless.Engine.Prefs.HasKey(OptionKeys.Quality));
    }

    /// <summary>
    /// The base radius is 12 and the player stands 10.5 away. Easy scales it by 0.75 to 9, which
    /// falls short, so the clown patrols; Normal keeps 12 and Hard scales by 1.25 to 15, and both
    /// reach the player.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, 9f, EnemyStates.Patrolling)]
    [InlineData(Difficulty.Normal, 12f, EnemyStates.Chasing)]
    [InlineData(Difficulty.Hard, 15f, EnemyStates.Chasing)]
    public void Difficulty_scales_the_clowns_chase_radius_and_shows_on_the_hud(Difficulty difficulty, float radius, EnemyStates at10)
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 10.5f));
        GameOptions.Current.Difficulty = difficulty;
        // A waypoint well away from the player gives the clown somewhere to patrol.
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero, areaToChase: 12f);
        var hud = UiKit_Canvas();
        // The options are built in while the clown is still inactive, so the radius is already
        // scaled when it runs its first frame.
        LevelOptions.Build(rig.Player, clown.gameObject, hud);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(2);

        Assert.Equal(radius, clown.AreaToChase, 3);
        Assert.Equal(at10, clown.currentState);
        Assert.Equal(difficulty.ToString(), rig.Host.Find("HUDCanvas/Difficulty")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_shake_off_the_catch_shakes_by_nothing(bool shake)
    {
        // Three units is near enough for the catch to begin on the clown's first frame.
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 3));
        GameOptions.Current.CameraShake = shake;
        // The player stands at z 3 and the clown at 0, so half a turn makes the camera face the
        // clown.
        rig.PlayerCam.localEulerAngles = new Vector3(0, 180, 0);
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        LevelOptions.Build(rig.Player, clown.gameObject, UiKit_Canvas());
        // Half a unit above the player's camera is where the catch camera rests when nothing
        // shakes it. It is noted before the clown wakes, so any later movement shows.
        var start = rig.PlayerCam.position + new Vector3(0, 0.5f, 0);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(1);
        var cam = clown.DeadCam!.transform;
        Assert.Equal(EnemyStates.Catch, clown.currentState);

        rig.Host.RunSeconds(1.2); // inside the shake on the slowed clock
        Assert.Equal(shake ? 0.05f : 0f, clown.shakeMagnetude);
        // The comparison is exact: with the shake off the camera must be at the noted point, and
        // with it on it must have left it.
        Assert.Equal(!shake, start == cam.position);
    }

    [Fact]
    public void The_view_options_reach_the_player_and_follow_a_change()
    {
        using var rig = LevelRig.Create(2);
        rig.Player.AddComponent<CharacterController>();
        var fps = rig.Player.AddComponent<FirstPersonController>();
        var o = GameOptions.Current;
        // A bare object without an EnemyScript takes the clown's place, so Build must cope with
        // having no enemy to scale.
        LevelOptions.Build(rig.Player, new GameObject("NoClown"), UiKit_Canvas());
        var cam = rig.PlayerCam.gameObject.GetComponent<Camera>()!;
        // The defaults must already have reached the camera and the controller through Build,
        // before any change is announced.
        Assert.Equal((75f, 2f, true), (cam.fieldOfView, fps.mouseSensitivity, fps.headBob));

        o.ComfortPreset();
        o.InvertY = true;
        // The preset and the inverted axis only change the options object; one Notify then passes
        // both on to the camera and the controller.
        o.Notify();
        Assert.Equal((90f, false, true), (cam.fieldOfView, fps.headBob, fps.invertY));
    }

    /// <summary>
    /// The level tests look up the difficulty text under this canvas name, so the two must change
    /// together.
    /// </summary>
    static Canvas UiKit_Canvas() => Ui.UiKit.Canvas("HUDCanvas");
}
