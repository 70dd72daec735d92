/*
 * Checks the layout audit from two sides: small hand-built screens must produce the expected
 * report, and the whole game must produce none. The small tests go through Screen, which builds on
 * a fresh canvas, runs one frame and returns the audit's fault lines, so an empty list means a
 * pass. The theory takes its cases from Faults and picks the screen to build by name. The last
 * test uses UiAuditTour instead, which drives the game itself. The small tests share one TestWorld
 * per test, so canvases from an earlier Screen call in the same test are still there.
 */
using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.uikit;

/// <summary>The layout check on small screens with one known fault each, and on the whole game.</summary>
public class UiAuditTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own world and Dispose ends it.
    /// </summary>
    readonly TestWorld world = new();
    Engine E => world.Engine;

    public void Dispose() => world.Dispose();

    static Image Card(Component parent, Anchor place) => UiKit.Panel(parent, "Card", place);

    /// <summary>Builds one screen and returns what the audit says of it.</summary>
    List<string> Screen(Action<Canvas> build)
    {
        // The engine is made current before the kit creates any objects, since the build calls are
        // not handed an engine. The frame that follows comes before the inspection, so the audit
        // sees a screen that has been through an update.
        E.MakeCurrent();
        build(UiKit.Canvas("Canvas"));
        world.Host.Frames(1);
        return UiAudit.Inspect(E, "test");
    }

    /// <summary>
    /// Each row pairs a case label of the switch below with a fragment of the expected report. The
    /// switch has no default, so a row without a matching case would build an empty canvas and the
    /// test would fail for want of its fault.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "overlapping buttons", "A overlaps B" },
        { "buttons too close", "A touches B" },
        { "a line too long for its box", "is cut short by its box" },
        { "a text off the window", "is cut by the window's edge" },
        { "a hint over a key cap", "the key cap of Bind overlaps \"Click" },
        { "an Esc cap over a cross", "the icon of Close overlaps the key cap of Close" },
        { "a button off its card", "B sticks out of Canvas/Card" },
        { "a button at its card's edge", "B touches the edge of Canvas/Card" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_fault_is_found(string screen, string fault)
    {
        var found = Screen(c =>
        {
            switch (screen)
            {
                case "overlapping buttons":
                    UiKit.Button(c, "A", "A", new Vector2(200, 60), new Vector2(0, 0));
                    // A spans x -100 to 100 and y -30 to 30; B spans x 0 to 200 and y -10 to 50,
                    // so they share an area of 100 by 40.
                    UiKit.Button(c, "B", "B", new Vector2(200, 60), new Vector2(100, 20));
                    break;
                case "buttons too close":
                    UiKit.Button(c, "A", "A", new Vector2(200, 60), new Vector2(0, 0));
                    // With heights of 60 and centres 62 apart, a gap of 2 remains: no overlap, but
                    // close enough to be reported as touching.
                    UiKit.Button(c, "B", "B", new Vector2(200, 60), new Vector2(0, -62));
                    break;
                case "a line too long for its box":
                    // Wrapping is turned off so that the line must run past the 200 wide box;
                    // wrapped, it would be a different case.
                    UiKit.Text(c, "Long", "A line far too long for the little box it was given", 24, TextAnchor.MiddleCenter, null, Anchor.Centre(200, 40)).wrap = false;
                    break;
                case "a text off the window":
                    // The offset of -60 pushes the box past the left edge, and the left alignment
                    // puts the first letters in the part that is off the window.
                    UiKit.Text(c, "Edge", "Half off", 24, TextAnchor.MiddleLeft, null, Anchor.Left(300, 40, -60));
                    break;
                case "a hint over a key cap":
                    UiKit.Button(c, "Bind", "", new Vector2(150, 34), new Vector2(60, 0), KeyCode.K);
                    // The message box spans y -10 to 18 and the button y -17 to 17, both about the
                    // middle of the canvas, so the centred line runs across the button's cap.
                    UiKit.Text(c, "Message", "Click an action's key, then press the new key", 19, TextAnchor.MiddleCenter, null, Anchor.Centre(900, 28, 0, 4)).wrap = false;
                    break;
                case "an Esc cap over a cross":
                    // The old close button: the cap on the icon's corner.
                    var close = UiKit.IconButton(c, "Close", Art.Icon(Icon.Close), 56, Vector2.Zero, KeyCode.Escape);
                    UiKit.Place(close.transform.Find("Icon")!.gameObject.GetComponent<Image>()!, Anchor.Stretch(10));
                    // In the 56 wide button the icon, inset by 10, spans 10 to 46. The cap spans
                    // 16 to 52 across and 4 to 28 up from the bottom, so the two share 30 by 18.
                    UiKit.Place(close.transform.Find("Key")!.gameObject.GetComponent<Image>()!, Anchor.BottomRight(36, 24, 4, 4));
                    break;
                case "a button off its card":
                    // The card reaches 100 below its centre, while the button spans y -120 to -60
                    // and so sticks out by 20.
                    UiKit.Button(Card(c, Anchor.Centre(300, 200)), "B", "B", new Vector2(200, 60), new Vector2(0, -90));
                    break;
                case "a button at its card's edge":
                    // Here the button ends at y -98, 2 inside the card's edge at -100: still
                    // within it, but reported as touching.
                    UiKit.Button(Card(c, Anchor.Centre(300, 200)), "B", "B", new Vector2(200, 60), new Vector2(0, -68));
                    break;
            }
        });
        // Other faults may be reported beside the expected one. The full list is the failure
        // message, so a changed wording shows at once.
        Assert.True(found.Any(f => f.Contains(fault, StringComparison.Ordinal)), string.Join("\n", found));
    }

    /// <summary>
    /// The counterpart of the fault cases: it guards against an audit that reports sound layouts,
    /// such as a label on its own button or a button on its own card.
    /// </summary>
    [Fact]
    public void A_tidy_panel_and_what_it_holds_pass()
    {
        var found = Screen(c =>
        {
            var card = Card(c, Anchor.Centre(600, 400));
            UiKit.Text(card, "Title", "A TIDY PANEL", 40, TextAnchor.UpperCenter, null, Anchor.TopStrip(56, 24));
            UiKit.Text(card, "Body", "Words that fit their box, over two lines if they must, and nothing else on them.", 22, TextAnchor.MiddleCenter, null,
                Anchor.Stretch(40, 90, 40, 130));
            UiKit.Button(card, "Ok", "OK", new Vector2(200, 60), new Vector2(-120, -130), KeyCode.Return, ButtonStyle.Primary);
            // The two buttons span x -220 to -20 and 20 to 220, leaving 40 between them, and both
            // end 40 above the card's lower edge.
            UiKit.Button(card, "No", "Not now", new Vector2(200, 60), new Vector2(120, -130), KeyCode.N);
            UiKit.CloseButton(card, "Close", 52, Anchor.TopRight(52, 52, 16, 16));
            UiKit.KeyHints(c, "Keys", Anchor.BottomCentre(900, 32, 90), 18, KeyHint.Move("walk"), KeyHint.Of("door", Controls.Door), KeyHint.Of("pause", Controls.Pause));
        });
        Assert.Empty(found);
    }

    [Fact]
    public void What_the_top_veil_dims_is_not_its_content_and_the_panel_under_it_is_not_drawn()
    {
        var found = Screen(c =>
        {
            // Under the veils: a clash the player cannot see, and a whole panel.
            UiKit.Button(c, "A", "A", new Vector2(200, 60), new Vector2(0, 0));
            UiKit.Button(c, "B", "B", new Vector2(200, 60), new Vector2(60, 10));
            var lower = UiKit.DimBackground(c, "Lower");
            UiKit.Button(lower, "C", "C", new Vector2(200, 60), new Vector2(0, 200));
            var top = UiKit.DimBackground(c, "Top");
            UiKit.Button(Card(top, Anchor.Centre(300, 200, 0, 200)), "D", "D", new Vector2(200, 60), Vector2.Zero);
        });
        Assert.Empty(found);
        // A draw item carries either an image or a text, so the name comes from whichever is set.
        // C and D are found by the names of the button objects.
        var drawn = E.Ui.BuildDrawList().Select(i => ((Component?)i.Image ?? i.Text!).gameObject.name).ToList();
        Assert.DoesNotContain("C", drawn);
        Assert.Contains("D", drawn);
    }

    [Fact]
    public void A_banner_over_a_card_is_a_fault_and_a_veiled_card_is_laid_out_clear_of_it()
    {
        var rig = AdRig.Create(world);
        BannerArea.Install(E); // as the game's boot does
        rig.Ads.LoadBanner();
        rig.Ads.ShowBanner(true, 4);
        world.Host.RunSeconds(1); // the network fills
        // Confirms that the banner really is up; without it the second half of the test would pass
        // with nothing to avoid.
        Assert.Contains(rig.Sim.Banners, b => b.Visible);

        var bare = Screen(c => Card(c, Anchor.BottomCentre(600, 120, 10)));
        Assert.Contains(bare, f => f.Contains("the banner covers Canvas/Card", StringComparison.Ordinal));

        // The next Screen call adds another canvas, so the bare card must be hidden first or its
        // fault would be reported again. The list is copied before objects are switched off.
        foreach (var go in E.LiveObjects.Where(g => g.name == "Canvas").ToList()) go.SetActive(false);
        // Same card and same anchor as before, so the veil as parent is the one difference that
        // can move it clear of the banner.
        var veiled = Screen(c => Card(UiKit.DimBackground(c, "Veil"), Anchor.BottomCentre(600, 120, 10)));
        Assert.Empty(veiled);
    }

    /// <summary>--ui-audit's own tour, the three window sizes: every panel opened, with something on it, and no fault.</summary>
    [Fact]
    public void The_game_passes_its_own_audit_at_every_size()
    {
        var output = new StringWriter();
        var faults = UiAuditTour.Run(output);
        var lines = output.ToString().TrimEnd().Split('\n');
        // The full report is the message, and this check comes before the summary line's so that a
        // failure lists the faults themselves.
        Assert.True(faults == 0, output.ToString());
        Assert.Matches(@"^ui-audit: \d+ panels, 0 faults$", lines[^1].TrimEnd());

        var tour = UiAuditTour.At(1280, 720);
        // Zero faults would mean little if few panels had opened or screens were blank, hence a
        // floor on the panels and at least one text per screen.
        Assert.True(tour.Panels >= 40, $"only {tour.Panels} panels");
        Assert.All(tour.Screens, s => Assert.True(s.Texts.Count > 0, $"{s.Screen} showed no text"));
        // The screens that open a panel show the panel's words.
        foreach (var (screen, said) in new[]
                 {
                     ("main menu, options KeysPage", "\"Walk forward\""), ("level selection, watch a video?", "\"Watch a short video to play level 6 onc…\""),
                     ("level 2, pause", "\"PAUSED\""), ("level 2, level failed", "\"YOU DIDN'T MAKE IT\""), ("level 2, time-up offer", "\"TIME'S UP\""),
                     ("main menu, privacy policy without a browser", "\"https://marbletonhouse.example/privacy\""),
                     ("level 2, in play, every prompt", "\"Open the padlock\""), ("level 2, in play, what was taken and a wrong code", "\"Wrong code\""),
                 })
            Assert.Contains(said, tour.Screens.Single(s => s.Screen == screen).Texts);
    }
}
