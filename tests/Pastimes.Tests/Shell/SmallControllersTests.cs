/*
 * Tests four small screen controllers by building a tiny screen in code, opening it through
 * TestHost and reading the elements, log and played sounds back. Each layout starts in a state the
 * controller must change, so a controller that did nothing would fail. Settings held in static
 * fields are set in the callback given to Open, which has to take effect before the screen's
 * controllers start. After that, presses and frames drive the screen.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Shell;

/// <summary>The message box, the scrolling list, the unrotated camera and the customisation-points table.</summary>
public sealed class SmallControllersTests
{
    /// <summary>A screen whose message box is visible in the layout, with a button that shows "Well done".</summary>
    private static ScreenCatalog MessageScreen(bool withSounds) => new ScreenCatalog()
        .Add("Settings", screen =>
        {
            // Without this element the screen has no sound controller, and closing the message
            // must still work, in silence.
            if (withSounds)
            {
                screen.Add(new Element("Sounds") { Audio = new AudioSource() }).Add(new SoundController().WithShippedSounds());
            }

            // The pane is not hidden here, so a hidden box after opening can only be the
            // controller's doing.
            var pane = Ui.Panel(screen, "Message Box", 0, 0, 600, 300);
            var text = Ui.Label(pane, "Message Text", "", 0, 40, 560, 120);
            var messages = screen.Add(new MessageManager { messageBoxPane = pane, messageBoxTextElement = text });
            Ui.Button(pane, "Close Message", "OK", 0, -100, 160, 60).Button!.OnPress(messages.HideMessageButtonPressed);
            Ui.Button(screen, "Well Done", "Show", 0, 300, 160, 60).Button!.OnPress(messages.DisplayMessage, "Well done");
            Ui.Button(screen, "Try Again", "Show", 200, 300, 160, 60).Button!.OnPress(messages.DisplayMessage, "Try again");
        });

    [Fact]
    public void A_message_box_visible_in_the_layout_opens_hidden()
    {
        var host = TestHost.Open(MessageScreen(withSounds: true), "Settings");

        Assert.False(host.IsShown("Message Box"));
    }

    [Fact]
    public void A_message_shows_in_upper_case_and_is_logged_as_given()
    {
        var host = TestHost.Open(MessageScreen(withSounds: true), "Settings");

        host.Press("Well Done");

        Assert.True(host.IsShown("Message Box"));
        Assert.Equal("WELL DONE", host.TextOf("Message Text"));
        // The log keeps the caller's own case, although the text on screen is upper-cased.
        Assert.Contains("In DisplayMessage. Message = Well done", host.Log.Lines);

        // Pressed while the box is still open, so a second message must replace the first without
        // a close between them.
        host.Press("Try Again");
        Assert.Equal("TRY AGAIN", host.TextOf("Message Text"));
    }

    [Theory]
    [InlineData(true, true, new[] { "navigation-click" })]
    [InlineData(true, false, new string[0])]
    [InlineData(false, true, new string[0])]
    public void Closing_the_message_clicks_only_with_a_sound_controller_and_menu_sounds_on(bool withSounds, bool menuSounds, string[] played)
    {
        var host = TestHost.Open(MessageScreen(withSounds), "Settings", _ => GameSettings.menuSounds = menuSounds);
        // The box starts hidden, so it is opened first; otherwise the check that it is hidden
        // would pass without the close working.
        host.Press("Well Done");

        host.Press("Close Message");

        Assert.False(host.IsShown("Message Box"));
        // The whole list is compared, so in the first case the press that opened the message must
        // have added no click of its own.
        Assert.Equal(played, host.Audio.Played);
    }

    [Fact]
    public void A_scrolling_list_opens_at_its_top_on_every_visit()
    {
        var catalog = new ScreenCatalog().Add("Hangman", screen =>
        {
            var content = new Element("Categories") { Size = new Vector2(400, 2000) };
            var list = screen.Add(new Element("Category List") { Size = new Vector2(400, 500), ScrollView = new ScrollView(content) });
            list.Add(content);
            // Starts at 0 so that the 1 read after opening must come from VerticalScrollingList.
            list.ScrollView!.VerticalPosition = 0;
            list.Add(new VerticalScrollingList());
        });
        var host = TestHost.Open(catalog, "Hangman");
        Assert.Equal(1, host.Find("Category List").ScrollView!.VerticalPosition);

        // Moves the list away from the top, so the second visit cannot pass on a position left
        // from the first.
        host.Find("Category List").ScrollView!.VerticalPosition = 0.3f;
        host.Runtime.LoadScreen("Hangman");
        host.Frame();

        Assert.Equal(1, host.Find("Category List").ScrollView!.VerticalPosition);
    }

    [Fact]
    public void The_camera_element_is_put_back_unrotated_every_frame_and_clears_its_flag_on_start()
    {
        var catalog = new ScreenCatalog().Add("Battleships", screen =>
            screen.Add(new Element("View") { Rotation = 30 }).Add(new Camera()));
        var host = TestHost.Open(catalog, "Battleships", _ => Camera.animationFinished = true);
        Assert.False(Camera.animationFinished);

        host.Frame();
        Assert.Equal(0, host.Find("View").Rotation);
        // A second turn after the first correction shows that the rotation is reset repeatedly,
        // not just on the first frame.
        host.Find("View").Rotation = 45;
        host.Frame();

        Assert.Equal(0, host.Find("View").Rotation);
    }

    /// <summary>
    /// The number in the name picks the entry of the points table, which runs from 0 to 5: "Level
    /// 2" gives 4000. Outer spaces and a repeated "Level" are tolerated, while 6, -1 and a name
    /// without a number leave the label's "?" as it was.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Level 1", "Level 2", "Level 3" }, new[] { "2000", "4000", "8000" })]
    [InlineData(new[] { "Level 0", "Level 4", "Level 5" }, new[] { "0", "16000", "24000" })]
    [InlineData(new[] { "Level 6", " Level 2 ", "Bonus", "Level -1", "Level Level 3" }, new[] { "?", "4000", "?", "?", "8000" })]
    public void Each_level_element_shows_the_points_its_level_requires(string[] children, string[] texts)
    {
        var catalog = new ScreenCatalog().Add("Shop", screen =>
        {
            var levels = screen.Add(new Element("Levels") { Size = screen.Size });
            for (var i = 0; i < children.Length; i++)
            {
                Ui.Label(levels, children[i], "?", 0, 200 - (i * 60), 300, 50);
            }

            levels.Add(new PurchaseAmounts());
        });
        var host = TestHost.Open(catalog, "Shop");

        Assert.Equal(texts, host.Find("Levels").Children.Select(static c => c.Text!.Value));
    }
}
