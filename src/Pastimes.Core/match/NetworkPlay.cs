using Pastimes.Net;
using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>
/// A board game with a friend on another computer: the pane to host or join, then the match's
/// messages handed to the game and the connection's state shown beside the board. Everything the
/// friend sends is read as numbers and checked by the game; their name is cleaned before it shows.
/// </summary>
public sealed class NetworkPlay(MatchController game) : Controller
{
    public const string ButtonLabel = "Play over the network";

    // Each status and reason fits its place in the narrowest sidebar, Battleships', on one line.
    public const string WaitingForFriendText = "Your friend's turn";
    public const string WaitingToJoinText = "Waiting for a friend to join...";
    public const string ConnectionLostText = "Connection lost";
    public const string FriendLeftText = "Your friend left";
    public const string EndedWithoutWinnerText = "Your friend is gone";
    public const string BrokenConnectionText = "Connection failed";
    public const string IllegalMoveText = "Rules broken";
    public const string UnreachableText = "Could not reach that game";
    public const string RefusedText = "That game can't be joined: another game or version";
    public const string NoNetworkText = "No network to host on";
    public const string TypeTheCodeText = "Type the code the host shows";
    public const string HostHintText = "Your friend picks your game or types the address, then types this code.";

    /// <summary>The most games the list holds; more adverts than this wait until one goes.</summary>
    public const int MostFoundGames = 40;

    /// <summary>How tall a row of the found list is, and the room between rows.</summary>
    public const float FoundGameRowHeight = 60;
    public const float FoundGameRowGap = 6;
    public const string WrongCodeText = "Wrong code: check the host's screen";
    public const string MatchOverText = "That match is over: host or join a new one";
    public const string FriendRestartedText = "Friend restarted";
    public const string InternetLabel = "Over the internet";
    public const string LocalLabel = "On your network";
    public const string NoRelayText = "No relay? Run one: tools/relay/start.sh";
    public const string RelayDownText = "Could not reach the relay";
    public const string NoSuchCodeText = "No game has that code on the relay";
    public const string TypeJoinCodeText = "Type the code the host shows, like K7QX-M2PD";

    private PeerSession? _session;
    private HostSource? _hosting;

    /// <summary>The relay the session goes through; null on the local network.</summary>
    private string? _relay;
    private bool _isHost;
    private bool _overInternet;
    private IGameBrowser? _browser;
    private Routine? _polling;
    private SessionState _seen;
    private double _nextRefresh;
    private int _shownSeconds = -1;

    public Element? StartPane;
    public Element? NetworkPane;
    public Element? OpenButton;
    public Element? HostButton;
    public Element? PlayAgainButton;
    public Element? NetworkStatusDisplay;
    public Element? HostAddressDisplay;
    public Element? HostCodeDisplay;

    /// <summary>The content of the found list's scroll view: a row per game.</summary>
    public Element? FoundGameList;
    public Element? AddressField;
    public Element? CodeField;

    /// <summary>What "Over the internet" shows in place of <see cref="LocalElements"/>.</summary>
    public Element? InternetGroup;
    public Element? RelayField;
    public Element? JoinCodeField;
    public Element? ModeButton;

    /// <summary>The one string a host over the internet passes on: the code and its relay.</summary>
    public Element? ShareDisplay;

    /// <summary>The local network's side of the pane, hidden over the internet.</summary>
    public IReadOnlyList<Element> LocalElements { get; set; } = [];

    /// <summary>The games the rows of the found list stand for, in the order first seen, so a row never moves under the pointer for a newer one.</summary>
    private readonly List<FoundGame> _found = [];

    /// <summary>Whether a match with the friend has begun on this screen.</summary>
    public bool InMatch { get; private set; }

    public bool IsConnected => _session?.State == SessionState.Open;

    public string FriendName { get; private set; } = "";

    /// <summary>Who the friend is and how the connection stands, for the sidebar.</summary>
    public string StatusText => _session?.State switch
    {
        SessionState.Open => FriendNamed(game.GameInfoDisplay, "", " · online"),
        SessionState.Lost => FriendNamed(game.GameInfoDisplay, "", " · lost " + Math.Max(0, _shownSeconds) + " s"),
        _ => FriendNamed(game.GameInfoDisplay, "", " · offline"),
    };

    /// <summary>A text about the friend for a display of the sidebar: their name between the words, cut to fit.</summary>
    public string FriendNamed(Element? display, string before, string after) =>
        before + NameWithin(FriendName, display, before + after) + after;

    private string LocalName => PlayerNames.Clean(Runtime.Services.PlayerName);

    /// <summary>"Play over the network": the host and join pane takes the start pane's place, and the search for games begins.</summary>
    public void OpenNetworkPane()
    {
        StartPane?.Hide();
        NetworkPane?.Show();
        SetStatus("You are " + NameWithin(LocalName, NetworkStatusDisplay, "You are . Host a game, or join one.") + ". Host a game, or join one.");
        ClearHostDisplays();
        _browser ??= Runtime.Services.Network.Browse();
        _nextRefresh = 0;
        KeepPolling();
        if (HostButton is not null)
        {
            Runtime.Focus(HostButton);
        }
    }

    /// <summary>Back, the button or the back key: hosting stops (a friend on the line is told), the search stops and the start pane returns.</summary>
    public void CloseNetworkPane()
    {
        EndSession();
        _browser?.Dispose();
        _browser = null;
        _found.Clear();
        ShowFoundGames();
        NetworkPane?.Hide();
        StartPane?.Show();
        if (OpenButton is not null)
        {
            Runtime.Focus(OpenButton);
        }
    }

    /// <summary>"Over the internet" and back: what is under way stops, and the other side of the pane shows.</summary>
    public void SwitchNetworkMode()
    {
        EndSession();
        ClearHostDisplays();
        _overInternet = !_overInternet;
        foreach (var element in LocalElements)
        {
            element.Shown = !_overInternet;
        }

        InternetGroup?.Shown = _overInternet;
        ModeButton?.FindText()?.Value = _overInternet ? LocalLabel : InternetLabel;
        if (_overInternet && RelayField?.TextField is { Value.Length: 0 } relay)
        {
            relay.Value = Runtime.Services.RelayUrl;
        }

        SetStatus(_overInternet ? "Host a game through the relay, or join one with its code." : "Host a game, or join one.");
        if (HostButton is not null)
        {
            Runtime.Focus(HostButton);
        }
    }

    public void HostButtonClicked()
    {
        EndSession();
        if (_overInternet)
        {
            HostThroughRelay();
            return;
        }

        var code = Runtime.Services.HostCode is { Length: 4 } digits ? digits : HostCodes.Draw(Runtime.Services.SecureRandom);
        _hosting = new HostSource(Runtime.Services.Network, new GameAdvert(LocalName, Runtime.CurrentScreenName));
        var address = _hosting.Address;
        if (address.Length == 0)
        {
            _hosting.Dispose();
            _hosting = null;
            SetStatus(NoNetworkText);
            return;
        }

        _session = new PeerSession(Runtime.Services.SecureRandom, _hosting, game.NetGame, AppVersion, LocalName, isHost: true, game.NetSetting, code) { Log = Runtime.Services.Log };
        _isHost = true;
        _seen = _session.State;
        SetStatus(WaitingToJoinText);
        HostAddressDisplay?.Text?.Value = "Address " + address;
        ShowCode();
        KeepPolling();
    }

    /// <summary>Hosts through the relay in the field, in the room of a drawn join code, every message sealed.</summary>
    private void HostThroughRelay()
    {
        var relay = RelayField?.TextField?.Value.Trim() ?? "";
        if (relay.Length == 0)
        {
            SetStatus(NoRelayText);
            return;
        }

        var code = Runtime.Services.HostCode is { } fixedCode && JoinCodes.TryRead(fixedCode, out var read, out _) ? read : JoinCodes.Draw(Runtime.Services.SecureRandom);
        var source = new RelayHostSource(Runtime.Services.Relay, relay, code);
        _session = new PeerSession(Runtime.Services.SecureRandom, source, game.NetGame, AppVersion, LocalName, isHost: true, game.NetSetting, code, () => JoinCodes.Draw(Runtime.Services.SecureRandom)) { Log = Runtime.Services.Log, Sealed = true };
        (_relay, _isHost, _seen) = (relay, true, _session.State);
        SetStatus(WaitingToJoinText);
        ShowCode();
        KeepPolling();
    }

    /// <summary>Join over the internet, or Enter in its field: the code typed, through the relay it carries or the one in the field.</summary>
    public void JoinCodeClicked()
    {
        EndSession();
        if (!JoinCodes.TryRead(JoinCodeField?.TextField?.Value ?? "", out var code, out var carried))
        {
            SetStatus(TypeJoinCodeText);
            if (JoinCodeField is not null)
            {
                Runtime.Focus(JoinCodeField);
            }

            return;
        }

        if (carried.Length > 0)
        {
            RelayField?.TextField?.Value = carried;
        }

        var relay = carried.Length > 0 ? carried : RelayField?.TextField?.Value.Trim() ?? "";
        if (relay.Length == 0)
        {
            SetStatus(NoRelayText);
            return;
        }

        _session = new PeerSession(Runtime.Services.SecureRandom, new RelayJoinSource(Runtime.Services.Relay, relay, code), game.NetGame, AppVersion, LocalName, isHost: false, 0, code) { Log = Runtime.Services.Log, Sealed = true };
        (_relay, _isHost, _seen) = (relay, false, _session.State);
        SetStatus("Connecting...");
        ClearHostDisplays();
        KeepPolling();
    }

    /// <summary>
    /// A game picked from the list fills the address field and hands the focus to the code field:
    /// nothing is joined until its code is typed, so a row that changed under the pointer costs nothing.
    /// </summary>
    public void FoundGameClicked(string index)
    {
        if (!int.TryParse(index, System.Globalization.CultureInfo.InvariantCulture, out var i) || i < 0 || i >= _found.Count)
        {
            return;
        }

        AddressField?.TextField?.Value = _found[i].Address;
        SetStatus(TypeTheCodeText);
        if (CodeField is not null)
        {
            Runtime.Focus(CodeField);
        }
    }

    /// <summary>Join, or Enter in a field: the address and code typed; a code not yet whole is asked for first.</summary>
    public void JoinAddressClicked()
    {
        var address = AddressField?.TextField?.Value ?? "";
        var code = CodeField?.TextField?.Value ?? "";
        if (address.Trim().Length > 0 && code.Length != 4)
        {
            SetStatus(TypeTheCodeText);
            if (CodeField is not null)
            {
                Runtime.Focus(CodeField);
            }

            return;
        }

        JoinAddress(address, code);
    }

    /// <summary>Joins a game by its address, as "host:port", with the code its host shows.</summary>
    public void JoinAddress(string address, string code)
    {
        EndSession();
        var trimmed = address.Trim();
        if (trimmed.Length == 0)
        {
            SetStatus("Type the address the host shows, as host:port");
            return;
        }

        code = code.Trim();
        if (code.Length != 4 || !code.All(char.IsAsciiDigit))
        {
            SetStatus(TypeTheCodeText);
            return;
        }

        _session = new PeerSession(Runtime.Services.SecureRandom, new JoinSource(Runtime.Services.Network, trimmed), game.NetGame, AppVersion, LocalName, isHost: false, 0, code) { Log = Runtime.Services.Log };
        _seen = _session.State;
        SetStatus("Connecting...");
        ClearHostDisplays();
        KeepPolling();
    }

    public void Send(NetMessage message) => _session?.Send(message);

    /// <summary>End match: the friend is told, and this side is done with the connection.</summary>
    public void Leave()
    {
        EndSession();
        InMatch = false;
    }

    /// <summary>The friend's move or message breaks the rules: the game ends here and the friend is let go.</summary>
    public void FriendBrokeTheRules(string detail)
    {
        Log("In FriendBrokeTheRules. " + detail);
        _session?.Leave();
        game.StopNetworkGame(IllegalMoveText);
        game.DisplayCurrentGame();
    }

    protected internal override void OnFrame()
    {
        // The back key closes the pane as Back does, before the screen's own back handling sees it.
        if (NetworkPane is { Shown: true } && Runtime.Input.BackPressed)
        {
            Runtime.Input.Consume(Key.Back);
            CloseNetworkPane();
        }

        Pump();

        // Over the network Play again is for a finished game with the friend still there; set after
        // the friend's messages, so a game they ended offers it on this frame, where the focus goes to it.
        PlayAgainButton?.Button?.Interactable = game.network is null || (!game.gameInProgress && IsConnected);
    }

    private void Pump()
    {
        if (_browser is not null && Runtime.GameTime >= _nextRefresh)
        {
            _nextRefresh = Runtime.GameTime + 1;
            RefreshFoundGames();
        }

        if (_session is not { } session)
        {
            return;
        }

        session.Tick(Runtime.RealTime);
        if (!InMatch)
        {
            WhileMeeting(session);
            return;
        }

        while (session.TryReceive(out var message))
        {
            Log("From friend: " + message.GetType().Name);
            switch (message)
            {
                case PlayAgain again:
                    game.FriendPlaysAgain(again.Game);
                    break;
                case Pastimes.Net.Leave:
                    break;
                default:
                    game.FriendSent(message);
                    break;
            }
        }

        WhilePlaying(session);
    }

    protected internal override void OnDestroyed()
    {
        EndSession();
        _browser?.Dispose();
        _browser = null;
    }

    private void WhileMeeting(PeerSession session)
    {
        if (session.State == SessionState.Open)
        {
            InMatch = true;
            FriendName = session.FriendName;
            _seen = SessionState.Open;
            _browser?.Dispose();
            _browser = null;
            NetworkPane?.Hide();
            Log("Network match with " + session.FriendName);
            game.StartNetworkMatch(this, _isHost ? MatchController.Player.P1 : MatchController.Player.P2, _isHost ? game.NetSetting : session.HostSetting);
            return;
        }

        if (session.State == SessionState.Ended)
        {
            Log("In WhileMeeting. " + session.End + " " + session.Detail);
            var relayDown = _relay is { } relay && Runtime.Services.Relay.StateOf(relay) == RelayState.Down;
            SetStatus(session.End switch
            {
                SessionEnd.Unreachable when _relay is not null => relayDown ? RelayDownText : NoSuchCodeText,
                SessionEnd.Refused => RefusedText,
                SessionEnd.WrongCode => WrongCodeText,
                SessionEnd.MatchOver => MatchOverText,
                _ => UnreachableText,
            });
            ClearHostDisplays();
            _session = null;
            _hosting = null;
            _relay = null;
            return;
        }

        // A host can't be reached through a relay that is down: better said now than never.
        if (_isHost && _relay is { } hostRelay && Runtime.Services.Relay.StateOf(hostRelay) == RelayState.Down)
        {
            Log("In WhileMeeting. The relay " + hostRelay + " is down");
            EndSession();
            ClearHostDisplays();
            SetStatus(RelayDownText);
            return;
        }

        // Too many wrong codes draw a new one, which the host's player must see to pass on.
        ShowCode();
    }

    private void ShowCode()
    {
        if (_isHost && _session is { } session)
        {
            HostCodeDisplay?.Text?.Value = "Code " + session.Code;
            if (_relay is { } relay)
            {
                // A space before the "@" lets a long relay take a line of its own; the code reads the same with it.
                ShareDisplay?.Text?.Value = "Your friend joins with " + session.Code + " @" + JoinCodes.ShortRelay(relay);
            }
        }
    }

    private void WhilePlaying(PeerSession session)
    {
        var seconds = (int)Math.Ceiling(session.SecondsLeftToReturn(Runtime.RealTime));
        if (session.State == _seen && (session.State != SessionState.Lost || seconds == _shownSeconds))
        {
            return;
        }

        var was = _seen;
        _seen = session.State;
        _shownSeconds = seconds;
        switch (session.State)
        {
            case SessionState.Lost when was != SessionState.Lost:
                Log("Connection lost");
                Runtime.Announce(ConnectionLostText);
                if (game.gameInProgress)
                {
                    game.UpdateTurnInfo(ConnectionLostText);
                }

                break;
            case SessionState.Open when game.gameInProgress:
                game.DisplayCurrentPlayer();
                break;
            case SessionState.Ended:
                // Leaving was this side's own doing, and said why where it was done.
                Log("In WhilePlaying. " + session.End + " " + session.Detail);
                if (session.End != SessionEnd.YouLeft)
                {
                    game.StopNetworkGame(session.End switch
                    {
                        SessionEnd.FriendLeft => FriendLeftText,
                        SessionEnd.TimedOut or SessionEnd.MatchOver => EndedWithoutWinnerText,
                        SessionEnd.FriendRestarted => FriendRestartedText,
                        _ => BrokenConnectionText,
                    });
                }

                _session = null;
                _hosting = null;
                break;
        }

        game.DisplayCurrentGame();
    }

    /// <summary>
    /// Games keep the place they were first seen in: one that goes takes its row away, and one
    /// that comes takes a new row at the end. This side's own game is not for joining.
    /// </summary>
    private void RefreshFoundGames()
    {
        var screen = Runtime.CurrentScreenName;
        // Asked only while it listens: asking a host source that has stopped would listen again.
        var own = _hosting is { IsListening: true } hosting ? hosting.Address : null;
        var games = _browser!.Games.Where(g => g.Game == screen && g.Address != own).ToList();
        var before = _found.Count;
        var changed = _found.RemoveAll(g => !games.Contains(g)) > 0;
        foreach (var found in games)
        {
            if (_found.Count < MostFoundGames && !_found.Contains(found))
            {
                _found.Add(found);
                changed = true;
            }
        }

        if (_found.Count != before)
        {
            Log("Games found: " + _found.Count);
        }

        if (changed)
        {
            ShowFoundGames();
        }
    }

    /// <summary>
    /// A row for each found game, named in order ("Found Game 1"), reading the host's cleaned name
    /// cut to leave room for the address, which tells apart two hosts of one name. The list keeps
    /// the rows in view where they were when it grows or shrinks.
    /// </summary>
    private void ShowFoundGames()
    {
        if (FoundGameList is not { Parent.ScrollView: { } scroll } list)
        {
            return;
        }

        var fromTop = Math.Max(0, scroll.Spare) * (1 - scroll.VerticalPosition);
        var pitch = FoundGameRowHeight + FoundGameRowGap;
        list.Size = list.Size with { Y = pitch * _found.Count };
        for (var i = 0; i < Math.Max(_found.Count, list.Children.Count); i++)
        {
            var row = i < list.Children.Count ? list.Children[i] : NetworkLayout.FoundGameRow(list, this, i);
            row.Shown = i < _found.Count;
            if (i < _found.Count)
            {
                row.Position = row.Position with { Y = Grid.FromTop(list.Size.Y, pitch, i) };
                var address = " · " + _found[i].Address;
                var label = row.Children[0];
                label.Text!.Value = NameWithin(PlayerNames.Clean(_found[i].PlayerName), label, address) + address;
            }
        }

        scroll.VerticalPosition = scroll.Spare > 0 ? 1 - (fromTop / scroll.Spare) : 1;
    }

    /// <summary>
    /// A name cut, with an ellipsis, so that with the other words of its text it stands on one
    /// line of its display at the least size the display may draw it at.
    /// </summary>
    private string NameWithin(string name, Element? display, string words)
    {
        if (display?.Text is not { } text)
        {
            return name;
        }

        // A window draws at whole pixels, which makes a text up to a few hundredths wider than
        // its canvas size says in the smallest window; the room keeps that spare.
        var widths = Runtime.Services.TextWidths;
        var (font, size) = (text.Font, text.MinSize > 0 ? Math.Min(text.MinSize, text.Size) : text.Size);
        var width = (display.Size.X / 1.04f) - widths.Width(words, font, size);
        if (widths.Width(name, font, size) <= width)
        {
            return name;
        }

        var runes = name.EnumerateRunes().ToList();
        for (var keep = runes.Count - 1; keep > 0; keep--)
        {
            var cut = string.Concat(runes.Take(keep)).TrimEnd() + "…";
            if (widths.Width(cut, font, size) <= width)
            {
                return cut;
            }
        }

        return "…";
    }

    private void SetStatus(string text) => NetworkStatusDisplay?.Text?.Value = text;

    private void ClearHostDisplays()
    {
        HostAddressDisplay?.Text?.Value = "";
        HostCodeDisplay?.Text?.Value = "";
        ShareDisplay?.Text?.Value = "";
    }

    private void EndSession()
    {
        _session?.Dispose();
        _session = null;
        _hosting = null;
        _relay = null;
        _isHost = false;
    }

    /// <summary>Frames keep coming while anything network waits, so what arrives is read within a twentieth of a second.</summary>
    private void KeepPolling()
    {
        if (_polling is { IsRunning: true })
        {
            return;
        }

        _polling = StartRoutine(Poll());
    }

    private IEnumerator<Wait> Poll()
    {
        while (_session is not null || _browser is not null)
        {
            yield return Wait.Seconds(0.05);
        }
    }

    private string AppVersion => Runtime.Services.AppVersion;

}
