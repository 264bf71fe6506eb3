/*
 * Lays out and draws the fixture's scene at a given window size through DrawnTexts, then judges
 * the resulting text boxes and sizes. One test walks the screens and gathers each box that leaves
 * its rect or meets another. The other draws the same scene at 100 % and at a chosen percentage
 * and compares the font sizes pairwise. Both read the scene in whatever state it is in, so the
 * fixture must be brought to a screen before that screen is measured.
 */
using System.Globalization;
using System.Numerics;
using FuseParty.Game.Core;
using FuseParty.Host.Ui;
using FuseParty.Tests.Party;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// The larger text sizes on every screen: each text stays inside the rect its screen gave it, and no
/// two texts of one screen run into each other, at a tall window, 720p and full HD.
/// </summary>
[Collection(RaylibInProcess.Name)]
public sealed class TextSizeWindowTests
{
    /// <summary>A pixel's rounding either way is no overflow.</summary>
    private const float Slack = 1.5f;

    [WindowTheory]
    [InlineData(540, 960, 150)]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 150)]
    [InlineData(1280, 720, 125)]
    [InlineData(1280, 720, 100)]
    // The smallest window the game allows.
    [InlineData(360, 640, 150)]
    public void EveryTextStaysInItsRectAndClearOfTheOthers(int width, int height, int percent)
    {
        WindowEnvironment.Require();
        using var drawn = new DrawnTexts();
        using var p = new PartyFixture();
        Assert.True(OptionsManager.Instance!.SetTextSize(percent));
        // Faults are gathered and asserted once at the end, so one run reports them for all the
        // screens walked.
        var faults = new List<string>();
        void Look(string screen)
        {
            var texts = drawn.Place(p.Screens.Scene, width, height);
            for (var i = 0; i < texts.Count; i++)
            {
                var t = texts[i];
                if (Outside(t.Drawn, t.Rect))
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"{screen}: '{Line(t.Text)}' drawn {Of(t.Drawn)} past its rect {Of(t.Rect)}"));
                }
                // Starting at i + 1 compares each pair once and no text with itself: three texts
                // give (0,1), (0,2) and (1,2).
                for (var j = i + 1; j < texts.Count; j++)
                {
                    var u = texts[j];
                    // The drawn boxes are compared, not the rects, so rects may overlap while
                    // their texts stay apart. Texts with different Screen values are not held
                    // against each other.
                    if (t.Screen == u.Screen && Overlap(t.Drawn, u.Drawn))
                    {
                        faults.Add(string.Create(CultureInfo.InvariantCulture, $"{screen}: '{Line(t.Text)}' {Of(t.Drawn)} runs into '{Line(u.Text)}' {Of(u.Drawn)}"));
                    }
                }
            }
        }

        Look("main menu");
        foreach (var screen in ScreenTour.Walk(p, new Vector2(width, height)))
        {
            Look(screen);
        }

        Assert.True(faults.Count == 0, $"{faults.Count} faults at {width}x{height}, text size {percent} %:\n{string.Join("\n", faults)}");
    }

    [WindowTheory]
    [InlineData(125)]
    [InlineData(150)]
    public void TheChosenSizeDrawsTextsThatLargerWhereTheyHaveRoomAndTheCountdownAsDesigned(int percent)
    {
        WindowEnvironment.Require();
        using var drawn = new DrawnTexts();
        using var p = new PartyFixture();
        var f = p.Screens;
        f.Canvas.WindowSize = new Vector2(1280, 720);
        var options = OptionsManager.Instance!;
        // The same frame drawn at the designed size and at the chosen one, text for text.
        (string Text, float Designed, float Chosen)[] Both()
        {
            // The designed size is drawn first, so the chosen size is still set when the caller
            // moves on to the next screen.
            options.SetTextSize(100);
            var designed = drawn.Draw(f.Scene, 1280, 720);
            options.SetTextSize(percent);
            var chosen = drawn.Draw(f.Scene, 1280, 720);
            // Zip pairs by position and drops the tail of a longer list, so both drawings must
            // hold the same texts in the same order.
            Assert.Equal(designed.Select(t => t.Text), chosen.Select(t => t.Text));
            return designed.Zip(chosen, (a, b) => (a.Text, a.Size, b.Size)).ToArray();
        }

        f.Press(f.Menu.options!);
        var card = Both();
        f.Back();
        f.StartFromMenu();
        f.Tap();
        var countdown = Both();

        Assert.All(card, t => Assert.True(t.Chosen >= t.Designed - 0.01f, $"'{t.Text}' drawn smaller at {percent} %"));
        var scale = percent / 100f;
        // These three must reach the full scale within 1 % of the designed size: 20 px at 125 %
        // may be 24.8 to 25.2 px. Other texts on the card only must not shrink.
        foreach (var roomy in new[] { "Sound: on", "QUIT", "Full screen: off" })
        {
            var (_, designed, chosen) = card.First(t => t.Text == roomy);
            Assert.True(Math.Abs(chosen - (designed * scale)) < designed * 0.01f, $"'{roomy}' at {chosen:0.0} px, not {percent} % of {designed:0.0}");
        }
        var count = countdown.Where(t => t.Text == f.Countdown.countdown!.Text).ToArray();
        // Assert.All passes on an empty array, so a countdown that was not drawn has to fail here.
        Assert.NotEmpty(count);
        Assert.All(count, t => Assert.Equal(t.Designed, t.Chosen));
        // Beneath it the stage's line has room to grow, as the countdown would too if it followed.
        Assert.Contains(countdown, t => t.Text.StartsWith("Stage", StringComparison.Ordinal) && t.Chosen > t.Designed);
    }

    private static bool Outside(UiPixelRect drawn, UiPixelRect rect) =>
        drawn.X < rect.X - Slack || drawn.Y < rect.Y - Slack || drawn.Right > rect.Right + Slack || drawn.Bottom > rect.Bottom + Slack;

    /// <summary>
    /// Boxes must share more than Slack on both axes: with a ending at 100, b starting at 98.5 is
    /// clear, at 98 it overlaps.
    /// </summary>
    private static bool Overlap(UiPixelRect a, UiPixelRect b) =>
        a.X + Slack < b.Right && b.X + Slack < a.Right && a.Y + Slack < b.Bottom && b.Y + Slack < a.Bottom;

    /// <summary>
    /// Line breaks become bars so that each fault keeps to one line of the report.
    /// </summary>
    private static string Line(string text) => text.Replace('\n', '|');

    private static string Of(UiPixelRect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
