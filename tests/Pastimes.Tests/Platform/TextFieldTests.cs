/*
 * Drives one text field through the test host's keyboard, clipboard and pointer, and checks its
 * value, caret, focus and blinking. Open builds a small stage whose field has the focus from the
 * start, so a test can type at once. The field's bindings, the buttons and the KeyWatcher all
 * write to _record, in the order things happen, which is how the tests tell whether a key went to
 * the field, to a button or to game code. Caret positions count UTF-16 units from 0, before the
 * first character, to the length of the value.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>
/// The text field: typing at the caret, the editing keys, its length and its filter, pastes,
/// Enter, and the keys it keeps from buttons and game code while it has the focus.
/// </summary>
public sealed class TextFieldTests
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the record starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _record = [];

    [Fact]
    public void Typing_goes_in_at_the_caret()
    {
        var host = Open();

        host.Type("abc");
        // Typing leaves the caret at 3; two steps left put it at 1, so X lands between a and b and
        // the caret moves on to 2.
        host.Key(Key.Left);
        host.Key(Key.Left);
        host.Type("X");

        Assert.Equal("aXbc", Field(host).Value);
        Assert.Equal(2, Field(host).Caret);
    }

    /// <summary>
    /// Each case gives the key, the caret before it, then the value and caret after. At 2 in
    /// "abcd", Backspace takes b and steps back to 1, while Delete takes c and stays at 2.
    /// </summary>
    [Theory]
    [InlineData(Key.Backspace, 2, "acd", 1)]
    [InlineData(Key.Backspace, 0, "abcd", 0)]
    [InlineData(Key.Delete, 2, "abd", 2)]
    [InlineData(Key.Delete, 4, "abcd", 4)]
    [InlineData(Key.Left, 0, "abcd", 0)]
    [InlineData(Key.Right, 4, "abcd", 4)]
    [InlineData(Key.Right, 1, "abcd", 2)]
    [InlineData(Key.Home, 3, "abcd", 0)]
    [InlineData(Key.End, 1, "abcd", 4)]
    public void The_editing_keys_work_at_the_caret_and_stop_at_the_ends(Key key, int caret, string value, int caretAfter)
    {
        var host = Open();
        Field(host).Value = "abcd";
        // Set after the value, because setting the value moves the caret to its end.
        Field(host).Caret = caret;

        host.Key(key);

        Assert.Equal(value, Field(host).Value);
        Assert.Equal(caretAfter, Field(host).Caret);
    }

    /// <summary>
    /// The emoji is a surrogate pair, two units long, so the caret steps over it by two: in the
    /// emoji followed by x, Left goes from 3 to 2 and then from 2 to 0, never to 1.
    /// </summary>
    [Theory]
    [InlineData("x\U0001F600", Key.Backspace, 3, "x", 1)]
    [InlineData("\U0001F600x", Key.Delete, 0, "x", 0)]
    [InlineData("\U0001F600x", Key.Left, 3, "\U0001F600x", 2)]
    [InlineData("\U0001F600x", Key.Left, 2, "\U0001F600x", 0)]
    [InlineData("\U0001F600x", Key.Right, 0, "\U0001F600x", 2)]
    public void A_character_outside_the_basic_plane_is_edited_whole(string start, Key key, int caret, string value, int caretAfter)
    {
        var host = Open();
        Field(host).Value = start;
        Field(host).Caret = caret;

        host.Key(key);

        Assert.Equal(value, Field(host).Value);
        Assert.Equal(caretAfter, Field(host).Caret);
    }

    [Fact]
    public void Typing_stops_at_the_most_the_field_holds()
    {
        var host = Open(maxLength: 5);

        host.Type("abcdefg");
        // The field is already full, so Z typed at the front is refused; it does not push the last
        // letter out.
        host.Key(Key.Home);
        host.Type("Z");

        Assert.Equal("abcde", Field(host).Value);
    }

    [Fact]
    public void The_filter_keeps_out_what_it_does_not_take()
    {
        var host = Open(accepts: IsAddressCharacter);

        // The filter judges one character at a time: the spaces and the exclamation mark are
        // dropped and the rest closes up.
        host.Type("my host:40 40!");

        Assert.Equal("myhost:4040", Field(host).Value);
    }

    /// <summary>
    /// Line breaks, the tab and the bell character are dropped even with no filter set. In the "ab"
    /// case one unit of room is left and the emoji needs two, so it is left out whole. An empty
    /// clipboard, null, changes nothing.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.7:4040\r\n", 20, true, "10.0.0.7:4040")]
    [InlineData("a b?c", 20, true, "abc")]
    [InlineData("192.168.100.200:40400", 12, true, "192.168.100.")]
    [InlineData("line one\r\nline two\t\u0007!", 30, false, "line oneline two!")]
    [InlineData("ab\U0001F600", 3, false, "ab")]
    [InlineData(null, 20, false, "")]
    public void A_paste_takes_only_what_the_field_would_take_from_typing(string? clipboard, int maxLength, bool addressOnly, string value)
    {
        var host = Open(maxLength, addressOnly ? IsAddressCharacter : null);
        host.Clipboard.Content = clipboard;

        host.Paste();

        Assert.Equal(value, Field(host).Value);
        Assert.Equal(value.Length, Field(host).Caret);
    }

    [Fact]
    public void A_paste_leaves_out_halves_of_characters_and_keeps_whole_ones()
    {
        var host = Open();

        // Built in code: a lone surrogate does not survive a test case's serialisation.
        host.Clipboard.Content = "a" + '\uD83D' + "b" + '\uDE00' + "c\U0001F600";
        host.Paste();

        // The high half before b and the low half before c have no partner and are dropped; the
        // pair at the end is complete and stays.
        Assert.Equal("abc\U0001F600", Field(host).Value);
    }

    [Fact]
    public void A_paste_goes_in_at_the_caret_and_fills_only_the_room_left()
    {
        var host = Open(maxLength: 8);
        host.Type("ab");
        host.Key(Key.Left);
        // The field holds 2 of 8, so only the first six digits fit. They go in at 1, between a and
        // b, and leave the caret after them at 7.
        host.Clipboard.Content = "123456789";

        host.Paste();

        Assert.Equal("a123456b", Field(host).Value);
        Assert.Equal(7, Field(host).Caret);
    }

    [Fact]
    public void Characters_typed_within_one_frame_go_in_in_order()
    {
        var host = Open();

        // Puts all four characters into the input before a single frame runs, where the host's own
        // Type would play them for the test.
        host.Runtime.Input.Type("host");
        host.Frame();

        Assert.Equal("host", Field(host).Value);
    }

    [Fact]
    public void Enter_submits_the_field_and_presses_nothing()
    {
        var host = Open();
        host.Type("a");

        host.Key(Key.Enter);

        // The whole record is compared, so Enter must neither press a button nor reach the
        // KeyWatcher.
        Assert.Equal(["changed a", "submitted a"], _record);
    }

    [Fact]
    public void While_a_field_has_the_focus_its_keys_reach_no_shortcut_and_no_game_code()
    {
        var host = Open();

        // The letter, the digit and the space would each be seen by the KeyWatcher, and the first
        // two are also shortcuts of buttons on the stage. The Backspace below then removes the
        // space.
        host.Type("a1 ");
        host.Key(Key.Left);
        host.Key(Key.Right);
        host.Key(Key.Backspace);

        Assert.Equal("a1", Field(host).Value);
        Assert.DoesNotContain(_record, line => line.StartsWith("pressed", StringComparison.Ordinal) || line.StartsWith("saw", StringComparison.Ordinal));
        Assert.Equal("Address", host.Runtime.Focused?.Name);
    }

    [Fact]
    public void Once_the_focus_has_left_the_field_the_same_keys_do_their_usual_jobs()
    {
        var host = Open();
        // Join comes after the field in the focus order, so one Tab is enough to leave it.
        host.Key(Key.Tab);
        Assert.Equal("Join", host.Runtime.Focused?.Name);

        host.Key(Key.Enter);
        host.Type("a1");

        Assert.Equal("", Field(host).Value);
        // For each key the button's press is recorded before the game code sees the key, and the
        // key still reaches both.
        Assert.Equal(["pressed Join", "saw Enter", "pressed Letter A", "saw A", "pressed Column 1", "saw Digit1"], _record);
    }

    [Fact]
    public void Tab_and_the_up_and_down_arrows_move_the_focus_out_of_a_field_and_Shift_Tab_back()
    {
        var host = Open();

        host.Key(Key.Down);
        Assert.Equal("Join", host.Runtime.Focused?.Name);
        host.Key(Key.Up);
        Assert.Equal("Address", host.Runtime.Focused?.Name);
        host.Key(Key.Tab);
        Assert.Equal("Join", host.Runtime.Focused?.Name);
        // Shift is a state of the input that is held from here on, so the next Tab goes backwards.
        host.Runtime.Input.Shift = true;
        host.Key(Key.Tab);
        Assert.Equal("Address", host.Runtime.Focused?.Name);
    }

    [Fact]
    public void Escape_is_still_the_back_key_while_a_field_has_the_focus()
    {
        var host = Open();
        host.Type("a");

        host.Key(Key.Back);

        Assert.Equal("Address", host.Runtime.Focused?.Name);
        // Unlike the editing keys, Back is passed on to game code, and the field keeps the focus.
        Assert.Contains("saw Back", _record);
    }

    /// <summary>
    /// The test host measures every character half its size wide: 15 units at the field's 30, its
    /// text starting 16 units in from the box's left edge at -200, and 368 units of it showing.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 0, -184 + 31, 2)]
    [InlineData("abcdef", 0, -184 + 38, 3)]
    [InlineData("abcdef", 6, -195, 0)]
    [InlineData("abcdef", 0, 150, 6)]
    [InlineData("xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx", 40, -184, 15)]
    [InlineData("xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx", 0, -184 + 62, 4)]
    [InlineData("\U0001F600\U0001F600", 0, -184 + 20, 2)]
    public void A_click_puts_the_caret_at_the_nearest_gap_in_the_text_as_it_shows(string value, int caret, float x, int caretAfter)
    {
        var host = Open();
        Field(host).Value = value;
        Field(host).Caret = caret;
        // Takes the focus away first, so that the click has to bring it back as well as place the
        // caret.
        host.Press("Join");

        // A click 31 units into the text is 31 / 15 = 2.07 characters, so gap 2; 38 units is 2.53,
        // so gap 3. Forty characters are 600 wide, so with the caret at the end the text is
        // scrolled by 600 - 368 = 232, and a click at its left edge falls at 15.5, nearest gap 15.
        // Clicks beyond either end of the text give the first or last gap.
        host.Tap(new Vector2(x, 200));

        Assert.Equal("Address", host.Runtime.Focused?.Name);
        Assert.Equal(caretAfter, Field(host).Caret);
    }

    [Fact]
    public void A_click_and_then_typing_puts_the_text_where_the_click_was()
    {
        var host = Open();
        host.Type("ac");

        // 16 units in is just past the first character, so the caret goes between a and c.
        host.Tap(new Vector2(-184 + 16, 200));
        host.Type("b");

        Assert.Equal("abc", Field(host).Value);
    }

    [Fact]
    public void A_disabled_field_takes_neither_the_focus_nor_typing()
    {
        var host = Open();
        Field(host).Interactable = false;
        // The focus leaves a disabled field when the next frame runs, and passes to Join.
        host.Frame();

        Assert.Equal("Join", host.Runtime.Focused?.Name);
        Assert.False(host.TryPress("Address"));
        // Neither a request from code nor a walk round with Tab may bring the focus back.
        host.Runtime.Focus(host.Find("Address"));
        host.Key(Key.Tab);
        host.Key(Key.Tab);
        Assert.NotEqual("Address", host.Runtime.Focused?.Name);
        Assert.Equal("", Field(host).Value);
    }

    [Fact]
    public void Code_setting_the_value_fires_the_change_binding_cuts_it_and_puts_the_caret_at_its_end()
    {
        var host = Open(maxLength: 4);

        Field(host).Value = "abcdef";
        // The first value was cut to "abcd", so this one is no change and the binding does not
        // fire a second time. The binding sees the value already cut.
        Field(host).Value = "abcd";

        Assert.Equal(["changed abcd"], _record);
        Assert.Equal(4, Field(host).Caret);
    }

    [Fact]
    public void The_box_shows_the_placeholder_muted_until_there_is_a_value()
    {
        var host = Open();
        // Fetched once and read again after each edit: the same text object switches between
        // placeholder and value.
        var shows = Field(host).Shows;
        Assert.Equal(("host:port", Theme.InkSoft), (shows.Value, shows.Colour));

        host.Type("h");
        Assert.Equal(("h", Theme.Ink), (shows.Value, shows.Colour));

        host.Key(Key.Backspace);
        Assert.Equal(("host:port", Theme.InkSoft), (shows.Value, shows.Colour));
    }

    [Fact]
    public void A_focused_field_wakes_the_host_at_each_blink_of_its_caret_and_no_more_often()
    {
        var host = Open();
        host.Frame();
        // The time the host may sleep before it has to run a frame again, here until the caret
        // next changes. A few frames have passed since the focus arrived, hence the small
        // allowance below.
        var idle = host.Runtime.IdleFor();
        Assert.InRange(idle!.Value, TextField.BlinkSeconds - (3 * TestHost.FrameSeconds), TextField.BlinkSeconds);
        Assert.True(Field(host).CaretShown);

        // Lets that time pass without running frames, as a sleeping host would; the frame after it
        // must hide the caret and count as a change, or the screen would not be drawn again.
        host.Runtime.Rest(idle.Value);
        var before = host.Runtime.Changes;
        host.Frame();

        Assert.False(Field(host).CaretShown);
        Assert.True(host.Runtime.Changes > before, "the caret hid without a redraw");
        host.Frame();
        Assert.InRange(host.Runtime.IdleFor()!.Value, TextField.BlinkSeconds - (3 * TestHost.FrameSeconds), TextField.BlinkSeconds);
    }

    [Fact]
    public void A_field_left_alone_stops_blinking_with_its_caret_shown_until_the_next_key()
    {
        var host = Open();
        // A quarter of a second before the blinking ends, the caret is in a hidden phase. That
        // makes the later check meaningful: it must come back shown, not just freeze as it was.
        host.Advance(TextField.BlinkForSeconds - 0.25);
        Assert.False(Field(host).CaretShown);
        Assert.NotNull(host.Runtime.IdleFor());

        host.Advance(0.5);
        Assert.True(Field(host).CaretShown);
        // Null means that nothing is due, so the host can sleep until there is input.
        Assert.Null(host.Runtime.IdleFor());

        host.Type("a");
        host.Frame();
        Assert.InRange(host.Runtime.IdleFor()!.Value, 0, TextField.BlinkSeconds);
    }

    [Fact]
    public void With_the_focus_off_every_field_nothing_blinks_and_the_host_may_rest_for_good()
    {
        var host = Open();
        Assert.True(Field(host).HasFocus);
        host.Key(Key.Tab);
        host.Frame();

        Assert.False(Field(host).HasFocus);
        Assert.False(Field(host).CaretShown);
        // A field without the focus asks for no wake-ups.
        Assert.Null(host.Runtime.IdleFor());
    }

    [Theory]
    [InlineData("a key typed")]
    [InlineData("the caret moved")]
    [InlineData("a click")]
    [InlineData("the focus left and came back")]
    public void The_caret_shows_at_once_after_the_player_acts_on_the_field(string action)
    {
        var host = Open();
        Field(host).Value = "ab";
        // Just past one blink, so the caret is hidden before the player acts.
        host.Advance(TextField.BlinkSeconds + 0.1);
        Assert.False(Field(host).CaretShown);

        switch (action)
        {
            case "a key typed": host.Type("c"); break;
            case "the caret moved": host.Key(Key.Left); break;
            case "the focus left and came back":
                // Tab goes to Join, and Tab with Shift held comes back to the field.
                host.Key(Key.Tab);
                host.Runtime.Input.Shift = true;
                host.Key(Key.Tab);
                break;
            default: host.Press("Address"); break;
        }

        Assert.True(Field(host).CaretShown);
    }

    /// <summary>
    /// The characters of a host name or an IPv4 address with a port. Only ASCII letters and digits
    /// pass.
    /// </summary>
    private static bool IsAddressCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-';

    /// <summary>
    /// Looked up afresh on each call; the stage must be open and hold the field.
    /// </summary>
    private static TextField Field(TestHost host) => host.Find("Address").TextField!;

    /// <summary>
    /// A field at the top, focused as the screen opens, over a Join button and two shortcut
    /// buttons (the letter A typed, as Hangman's keys, and the key 1, as Connect Four's columns), with game code that
    /// notes the keys it is given.
    /// </summary>
    private TestHost Open(int maxLength = 64, Func<char, bool>? accepts = null)
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            var address = Ui.TextField(screen, "Address", "host:port", 0, 200, 400, 60, maxLength, textSize: 30);
            var field = address.TextField!;
            // With null here no filter applies, though control characters are still kept out.
            field.Accepts = accepts;
            // Reads the value when the binding fires, so the record shows what the field held at
            // that moment.
            field.OnChanged(() => _record.Add("changed " + field.Value));
            field.OnSubmitted(() => _record.Add("submitted " + field.Value));
            Ui.Button(screen, "Join", "Join", 0, 0, 200, 80).Button!.OnPress(() => _record.Add("pressed Join"));
            var letter = Ui.Button(screen, "Letter A", "A", -300, -200, 80, 80);
            letter.Button!.Letter = 'A';
            letter.Button.OnPress(() => _record.Add("pressed Letter A"));
            var column = Ui.Button(screen, "Column 1", "1", 300, -200, 80, 80);
            // Shortcut matches a key, while Letter above matches a typed letter, so the two
            // buttons cover both ways a key can press a button.
            column.Button!.Shortcut = Key.Digit1;
            column.Button.OnPress(() => _record.Add("pressed Column 1"));
            // Stands in the same screen as the field, so it sees in its per-frame call whatever
            // keys the field lets through.
            screen.Add(new KeyWatcher(_record));
        });
        return TestHost.Open(screens, "Stage");
    }

    /// <summary>Game code reading keys, as a board reads its arrows and digits.</summary>
    private sealed class KeyWatcher(List<string> record) : Controller
    {
        /// <summary>
        /// Tab, Up and Down are not among them, so moving the focus with those leaves no line in
        /// the record.
        /// </summary>
        private static readonly Key[] Watched = [Key.A, Key.Digit1, Key.Space, Key.Enter, Key.Left, Key.Right, Key.Backspace, Key.Back];

        protected internal override void OnFrame()
        {
            foreach (var key in Watched)
            {
                if (Runtime.Input.WasPressed(key))
                {
                    record.Add("saw " + key);
                }
            }
        }
    }
}
