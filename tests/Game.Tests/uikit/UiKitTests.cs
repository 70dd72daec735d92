/*
 * Tests the UI kit's building blocks by using them as a player would: each test builds controls on
 * a canvas, runs a frame, then clicks by object path, presses keys or types through the headless
 * host. Results are read from the controls and from the child objects that the kit creates, so the
 * child names in the paths are part of what is tested. Tests that read fills, handles or shown
 * text build the draw list first. The key label and grid tests need no screen and check plain
 * return values.
 */
using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.uikit;

public sealed class UiKitTests : IDisposable
{
    /// <summary>
    /// Created anew for every test case, as xUnit makes a new instance each time, so objects and
    /// key state do not carry over.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A canvas with a panel holding one "OK" button on E, counting its clicks.</summary>
    (Canvas canvas, Button ok, Func<int> clicks) MenuWithOk()
    {
        var canvas = Ui.UiKit.Canvas("Canvas");
        var panel = Ui.UiKit.Panel(canvas, "Panel", Anchor.Centre(600, 400));
        var ok = Ui.UiKit.Button(panel, "OK", "OK", new Vector2(220, 64), new Vector2(0, -100), KeyCode.E, ButtonStyle.Primary);
        var n = 0;
        ok.onClick.AddListener(() => n++);
        // The count is returned as a function because both lambdas share the variable n; returning
        // n itself would hand back a 0 that never changes.
        return (canvas, ok, () => n);
    }

    [Fact]
    public void A_kit_button_is_clicked_by_its_path_and_by_its_key_shown_on_its_cap()
    {
        var (_, ok, clicks) = MenuWithOk();
        // One frame runs between building the menu and the first input.
        host.Frames(1);

        host.Click("Canvas/Panel/OK");
        Assert.Equal(1, clicks());
        host.PressKey(KeyCode.E);
        Assert.Equal(2, clicks());

        Assert.Same(ok.GetComponent<Image>(), ok.targetGraphic);
        // The label has to be the button's first child, since it is fetched by index; the key cap
        // is fetched by name.
        Assert.Equal("OK", host.Find("Canvas/Panel/OK")!.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal("E", host.Find("Canvas/Panel/OK/Key/Text")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(false)] // the veil is the last child of the same canvas
    [InlineData(true)]  // the veil sits on a canvas sorted above
    public void A_dim_background_pop_up_blocks_the_button_under_it_by_pointer_and_by_key(bool ownCanvas)
    {
        var (canvas, _, clicks) = MenuWithOk();
        var popupParent = ownCanvas ? Ui.UiKit.Canvas("Overlay", 10) : canvas;
        // The frame is small enough to leave OK uncovered: only the veil stands over it.
        var popup = Ui.UiKit.Popup(popupParent, "ExitPanel", new Vector2(440, 140), "Leave?");
        // Yes answers to Return while OK answers to E, so each key press below can reach only one
        // of the two buttons.
        var yes = Ui.UiKit.Button(popup.Content, "Yes", "Yes", new Vector2(160, 44), new Vector2(0, -20), KeyCode.Return);
        var yesClicks = 0;
        yes.onClick.AddListener(() => yesClicks++);
        host.Frames(1);

        var veil = ownCanvas ? "Overlay/ExitPanel" : "Canvas/ExitPanel";
        var blocked = Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/Panel/OK"));
        // The error names the object that would take the click. It must be the veil itself, not
        // the frame: OK's centre is at y -100, and the frame ends at y -70.
        Assert.EndsWith("would hit " + veil, blocked.Message);
        // Keys do not pass through a hit test at a pointer position, so blocking them has to be
        // checked separately from the click.
        host.PressKey(KeyCode.E);
        Assert.Equal(0, clicks());

        host.Click(veil + "/Frame/Content/Yes");
        host.PressKey(KeyCode.Return);
        // One from the click and one from the Return key: the pop-up's own button works both ways
        // while the veil is up.
        Assert.Equal(2, yesClicks);
        Assert.Equal("Leave?", host.Find(veil + "/Frame/Content/Title")!.GetComponent<Text>()!.text);

        // Hiding the root takes the veil away with the frame, and OK is clickable again. In the
        // second case the Overlay canvas stays active, so an empty canvas above must not block.
        popup.Root.gameObject.SetActive(false);
        host.Click("Canvas/Panel/OK");
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_its_fill_and_handle_show_the_value()
    {
        var canvas = Ui.UiKit.Canvas("Canvas");
        var slider = Ui.UiKit.Slider(canvas, "Volume", new Vector2(400, 40), new Vector2(0, 0), value: 0.25f);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        host.Frames(1);

        host.Engine.Ui.BuildDrawList();
        // The fill's right anchor is the value as a share of the bar, so 0.25 means a quarter of
        // the width.
        Assert.Equal(0.25f, slider.fillRect!.anchorMax.X);
        var track = UiLayout.ScreenQuad(host.Find("Canvas/Volume/Handle Area")!.GetComponent<RectTransform>()!);
        var knob = UiLayout.ScreenQuad(slider.handleRect!).Center.X;
        // The handle's centre must sit a quarter of the way along the handle area, not along the
        // whole slider, to within half a pixel.
        Assert.Equal(track.TopLeft.X + 0.25f * track.Width, knob, 0.5f);

        host.Click("Canvas/Volume"); // the middle of the bar
        Assert.Equal(0.5f, slider.value, 0.01f);
        // Exactly one change is reported: none for the starting value and one for the click. It
        // carries the value that the slider ended on.
        Assert.Equal(new[] { slider.value }, seen);
        // Built again so that the anchors are read after the new value has been through a draw
        // pass.
        host.Engine.Ui.BuildDrawList();
        Assert.Equal(slider.value, slider.fillRect!.anchorMax.X);
        Assert.Equal(slider.value, slider.handleRect!.anchorMin.X);
    }

    [Fact]
    public void A_progress_bar_shows_its_value_but_takes_no_pointer_or_focus()
    {
        var canvas = Ui.UiKit.Canvas("Canvas");
        var bar = Ui.UiKit.ProgressBar(canvas, "loadingbar", Anchor.BottomStrip(24, 60, 200), 0, 100, 30);
        host.Frames(1);

        host.Engine.Ui.BuildDrawList();
        // The range is 0 to 100, so a value of 30 gives (30 - 0) / (100 - 0) = 0.3 of the width,
        // while value itself stays 30.
        Assert.Equal(0.3f, bar.fillRect!.anchorMax.X, 0.001f);
        Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/loadingbar"));
        Assert.DoesNotContain(bar, host.Engine.Ui.NavigableSelectables());
        // The bar ignores input yet stays in the normal state, so it must not be made passive in a
        // way that changes its state.
        Assert.Equal(SelectableState.Normal, bar.State);
        Assert.Equal(30f, bar.value);
    }

    [Fact]
    public void A_text_field_takes_typing_and_hides_its_placeholder_once_written()
    {
        var canvas = Ui.UiKit.Canvas("Canvas");
        var field = Ui.UiKit.InputField(canvas, "Name", "Your name", new Vector2(420, 56), Vector2.Zero, characterLimit: 8);
        host.Frames(1);

        host.Engine.Ui.BuildDrawList();
        Assert.True(field.placeholder!.enabled);
        // The click gives the field the focus, which it needs before it can take typing.
        host.Click("Canvas/Name");
        host.Type("Marbleton!");
        host.PressKey(KeyCode.Return);

        // Ten characters are typed against a limit of 8, so the last two, "n!", are dropped.
        Assert.Equal("Marbleto", field.text);
        host.Engine.Ui.BuildDrawList();
        Assert.Equal("Marbleto", field.textComponent!.text);
        Assert.False(field.placeholder.enabled);
    }

    [Fact]
    public void An_icon_button_shows_its_icon_and_can_swap_it()
    {
        var canvas = Ui.UiKit.Canvas("Canvas");
        var music = Ui.UiKit.IconButton(canvas, "MusicButton", Art.Icon(Icon.MusicOn), 96, new Vector2(-300, 200), KeyCode.M, "Music");
        var pressed = 0;
        music.onClick.AddListener(() => pressed++);
        host.Frames(1);

        host.Click("Canvas/MusicButton");
        Ui.UiKit.SetIcon(music, Art.Icon(Icon.MusicOff));

        Assert.Equal(1, pressed);
        // Compares by reference, so Art.Icon has to return the same sprite object each time it is
        // asked for the same icon.
        Assert.Same(Art.Icon(Icon.MusicOff), host.Find("Canvas/MusicButton/Icon")!.GetComponent<Image>()!.sprite);
        Assert.Equal("M", host.Find("Canvas/MusicButton/Key/Text")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(KeyCode.E, "E")]
    [InlineData(KeyCode.Alpha3, "3")]
    [InlineData(KeyCode.Return, "Enter")]
    [InlineData(KeyCode.Escape, "Esc")]
    [InlineData(KeyCode.Space, "Space")]
    [InlineData(KeyCode.Slash, "/")]
    [InlineData(KeyCode.F1, "F1")]
    public void Key_caps_name_keys_as_players_know_them(KeyCode key, string label)
        => Assert.Equal(label, Ui.UiKit.KeyLabel(key));

    /// <summary>
    /// Cells are positions about a centre at zero, with Y growing upwards. For 7 cells in 3 columns
    /// the rows lie at y 130, 0 and -130; the full rows have x -140, 0 and 140, and the last cell
    /// stands alone at x 0.
    /// </summary>
    [Theory]
    [InlineData(10, 5)] // the level selection: two full rows
    [InlineData(7, 3)]  // a short last row
    [InlineData(1, 4)]
    public void A_grid_is_centred_row_by_row_and_keeps_its_spacing(int count, int columns)
    {
        var cell = new Vector2(120, 100);
        var gap = new Vector2(20, 30);
        var at = Ui.UiKit.Grid(count, columns, cell, gap);

        Assert.Equal(count, at.Length);
        // Grouping is by the exact Y, so cells of one row must have identical values; the highest
        // row comes first.
        var rows = at.GroupBy(p => p.Y).OrderByDescending(g => g.Key).ToList();
        // Rounds the division up: 7 cells in 3 columns give (7 + 2) / 3 = 3 rows.
        Assert.Equal((count + columns - 1) / columns, rows.Count);
        Assert.Equal(0f, rows.Sum(r => r.Key), 0.01f);                 // rows centred vertically
        foreach (var row in rows)
        {
            var xs = row.Select(p => p.X).ToList();
            Assert.Equal(0f, xs.Sum(), 0.01f);                          // each row centred
            for (var i = 1; i < xs.Count; i++) Assert.Equal(cell.X + gap.X, xs[i] - xs[i - 1], 0.01f);
        }
        for (var i = 1; i < rows.Count; i++) Assert.Equal(cell.Y + gap.Y, rows[i - 1].Key - rows[i].Key, 0.01f);
        // The index picks the last cell of the first row, also when there are fewer cells than
        // columns. A single cell has no neighbour to compare with, so that part is passed over.
        Assert.True(at[0].Y >= at[^1].Y && (count == 1 || at[0].X < at[Math.Min(columns, count) - 1].X)); // reading order
    }
}
