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
    public const string WaitingForFriendText = "Waiting for your friend...";
    public const string WaitingToJoinText = "Waiting for a friend to join...";
    public const string ConnectionLostText = "Connection lost";
    public const string FriendLeftText = "Your friend left";
    public const string EndedWithoutWinnerText = "Connection lost: the game ended without a winner";
    public const string BrokenConnectionText = "The connection failed: the game ended without a winner";
    public const string IllegalMoveText = "Your friend's move broke the rules: the game is over";
    public const string UnreachableText = "Could not reach that game";
    public const string RefusedText = "That game can't be joined: another game or version";
    public const string NoNetworkText = "No network to host on";
    public const int FoundGameButtons = 4;

    public const string TypeTheCodeText = "Type the four-digit code the host shows";
    public const string WrongCodeText = "Wrong code: check the host's screen";
    public const string MatchOverText = "That match is over: host or join a new one";
    public const string FriendRestartedText = "Your friend's app restarted: the game ended";

    private PeerSession? _session;
    private HostSource? _hosting;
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
    public Element[] FoundGameButton = [];

    /// <summary>The games the buttons of the found list stand for, in their order.</summary>
    private FoundGame[] _found = [];

    /// <summary>Whether a match with the friend has begun on this screen.</summary>
    public bool InMatch { get; private set; }

    public bool IsConnected => _session?.State == SessionState.Open;

    public string FriendName { get; private set; } = "";

    /// <summary>Who the friend is and how the connection stands, for the sidebar.</summary>
    public string StatusText => _session?.State switch
    {
        SessionState.Open => ShortName + " · connected",
        SessionState.Lost => ShortName + " · lost, " + Math.Max(0, _shownSeconds) + " s",
        _ => ShortName + " · offline",
    };

    /// <summary>The friend's name as the sidebar has room for it.</summary>
    private string ShortName => FriendName.Length <= 12 ? FriendName : FriendName[..12].TrimEnd();

    private string LocalName => PlayerNames.Clean(Runtime.Services.PlayerName);

    /// <summary>"Play over the network": the host and join pane takes the start pane's place, and the search for games begins.</summary>
    public void OpenNetworkPane()
    {
        StartPane?.Hide();
        NetworkPane?.Show();
        SetStatus("You are " + LocalName + ". Host a game, or join one.");
        ClearHostDisplays();
        _browser ??= Runtime.Services.Network.Browse();
        _nextRefresh = 0;
        KeepPolling();
        if (HostButton is not null)
        {
            Runtime.Focus(HostButton);
        }
    }

    /// <summary>Back: hosting stops, the search stops and the start pane returns.</summary>
    public void CloseNetworkPane()
    {
        EndSession();
        _browser?.Dispose();
        _browser = null;
        NetworkPane?.Hide();
        StartPane?.Show();
        if (OpenButton is not null)
        {
            Runtime.Focus(OpenButton);
        }
    }

    public void HostButtonClicked()
    {
        EndSession();
        var code = Runtime.Services.HostCode ?? HostCodes.Draw();
        _hosting = new HostSource(Runtime.Services.Network, new GameAdvert(LocalName, Runtime.CurrentScreenName));
        var address = _hosting.Address;
        if (address.Length == 0)
        {
            _hosting.Dispose();
            _hosting = null;
            SetStatus(NoNetworkText);
            return;
        }

        _session = new PeerSession(_hosting, game.NetGame, AppVersion, LocalName, isHost: true, game.NetSetting, code) { Log = Runtime.Services.Log };
        _seen = _session.State;
        SetStatus(WaitingToJoinText);
        HostAddressDisplay?.Text?.Value = "Address " + address;
        ShowCode();
        KeepPolling();
    }

    /// <summary>Joins the found game a button of the list stands for.</summary>
    public void FoundGameClicked(string index)
    {
        if (int.TryParse(index, System.Globalization.CultureInfo.InvariantCulture, out var i) && i >= 0 && i < _found.Length)
        {
            JoinAddress(_found[i].Address, "");
        }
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

        _session = new PeerSession(new JoinSource(Runtime.Services.Network, trimmed), game.NetGame, AppVersion, LocalName, isHost: false, 0, code) { Log = Runtime.Services.Log };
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
            game.StartNetworkMatch(this, _hosting is null ? MatchController.Player.P2 : MatchController.Player.P1, _hosting is null ? session.HostSetting : game.NetSetting);
            return;
        }

        if (session.State == SessionState.Ended)
        {
            Log("In WhileMeeting. " + session.End + " " + session.Detail);
            SetStatus(session.End switch
            {
                SessionEnd.Refused => RefusedText,
                SessionEnd.WrongCode => WrongCodeText,
                SessionEnd.MatchOver => MatchOverText,
                _ => UnreachableText,
            });
            ClearHostDisplays();
            _session = null;
            _hosting = null;
            return;
        }

        // Too many wrong codes draw a new one, which the host's player must see to pass on.
        ShowCode();
    }

    private void ShowCode()
    {
        if (_hosting is not null && _session is { } session)
        {
            HostCodeDisplay?.Text?.Value = "Code " + session.Code;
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
                if (game.gameInProgress)
                {
                    game.UpdateTurnInfo(ConnectionLostText);
                }

                break;
            case SessionState.Open when game.gameInProgress:
                game.DisplayCurrentPlayer();
                break;
            case SessionState.Ended:
                Log("In WhilePlaying. " + session.End + " " + session.Detail);
                game.StopNetworkGame(session.End switch
                {
                    SessionEnd.FriendLeft => FriendLeftText,
                    SessionEnd.TimedOut or SessionEnd.MatchOver => EndedWithoutWinnerText,
                    SessionEnd.FriendRestarted => FriendRestartedText,
                    SessionEnd.YouLeft => game.TurnInfoDisplay?.Text?.Value ?? "",
                    _ => BrokenConnectionText,
                });
                _session = null;
                _hosting = null;
                break;
        }

        game.DisplayCurrentGame();
    }

    private void RefreshFoundGames()
    {
        var screen = Runtime.CurrentScreenName;
        var before = _found.Length;
        _found = [.. _browser!.Games.Where(g => g.Game == screen).Take(FoundGameButtons)];
        if (_found.Length != before)
        {
            Log("Games found: " + _found.Length);
        }

        for (var i = 0; i < FoundGameButton.Length; i++)
        {
            var button = FoundGameButton[i];
            button.Shown = i < _found.Length;
            if (i < _found.Length)
            {
                button.FindText()?.Value = PlayerNames.Clean(_found[i].PlayerName) + " · " + _found[i].Address;
            }
        }
    }

    private void SetStatus(string text) => NetworkStatusDisplay?.Text?.Value = text;

    private void ClearHostDisplays()
    {
        HostAddressDisplay?.Text?.Value = "";
        HostCodeDisplay?.Text?.Value = "";
    }

    private void EndSession()
    {
        _session?.Dispose();
        _session = null;
        _hosting = null;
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

    private static string AppVersion => typeof(NetworkPlay).Assembly.GetName().Version?.ToString() ?? "";

}
