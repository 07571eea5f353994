using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>
/// "Play over the network" beside a board game's mode card, and the pane it opens: Host on the
/// left with the address and code a friend needs, the games found on the local network on the
/// right, a field for an address typed by hand, and Back.
/// </summary>
public static class NetworkLayout
{
    private const float LeftX = -310;
    private const float RightX = 310;
    private const float ColumnWidth = 560;

    /// <summary>Call once the game's sidebar exists: Play again is held back while a network game runs.</summary>
    public static NetworkPlay Build(Element screen, Element startPane, MatchController game)
    {
        var play = screen.Add(new NetworkPlay(game));
        play.StartPane = startPane;
        play.PlayAgainButton = screen.Find("Play Again");

        var open = Ui.Button(startPane, "Play Over The Network", NetworkPlay.ButtonLabel, 465, -150, 320, 150, ButtonLook.Secondary);
        open.FindText()!.Wrap = true;
        open.Button!.OnPress(play.OpenNetworkPane);
        play.OpenButton = open;

        var pane = Ui.Group(screen, "Network Pane");
        pane.Shown = false;
        play.NetworkPane = pane;
        var card = Ui.Panel(pane, "Network Card", 0, -45, 1240, 600);
        Ui.Label(card, "Network Heading", NetworkPlay.ButtonLabel, 0, 250, 1160, 64, 48, FontFace.Display, Theme.Primary);
        play.NetworkStatusDisplay = Ui.Label(card, "NetworkStatusDisplay", "", 0, 185, 1160, 56, Theme.MinTextSize, FontFace.Bold);

        var host = Ui.Button(card, "Host", "Host", LeftX, 100, 360, 80);
        host.Button!.OnPress(play.HostButtonClicked);
        play.HostButton = host;
        play.HostAddressDisplay = Ui.Label(card, "HostAddressDisplay", "", LeftX, 20, ColumnWidth, 56, Theme.MinTextSize, FontFace.Bold, Theme.InkSoft);
        play.HostCodeDisplay = Ui.Label(card, "HostCodeDisplay", "", LeftX, -40, ColumnWidth, 56, Theme.MinTextSize, FontFace.Bold, Theme.InkSoft);
        var hint = Ui.Label(card, "Host Hint", "Give your friend the code or the address.", LeftX, -130, ColumnWidth, 110, Theme.MinTextSize, FontFace.Regular, Theme.InkSoft);
        hint.Text!.Wrap = true;

        Ui.Label(card, "Join Caption", "Games on your network", RightX, 130, ColumnWidth, 56, Theme.MinTextSize, FontFace.Bold);
        var found = new Element[NetworkPlay.FoundGameButtons];
        for (var i = 0; i < found.Length; i++)
        {
            var index = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            found[i] = Ui.Button(card, "Found Game " + (i + 1), "", RightX, 68 - (i * 66), ColumnWidth, 60, ButtonLook.Secondary);
            found[i].Button!.OnPress(play.FoundGameClicked, index);
            found[i].Shown = false;
        }

        play.FoundGameButton = found;
        AddressEntry(card, play);

        var back = Ui.Button(card, "Network Back", "Back", LeftX, -235, 260, 72, ButtonLook.Quiet);
        back.Button!.OnPress(play.CloseNetworkPane);
        return play;
    }

    /// <summary>Joining by address, for a friend beyond the local network: the field, and Join beside it.</summary>
    private static void AddressEntry(Element card, NetworkPlay play)
    {
        var field = Ui.TextField(card, "Address Field", "host:port", RightX - 80, -235, 400, 72, maxLength: 64);
        var text = field.TextField!;

        // Names, IPv4 and bracketed IPv6 addresses and a port: nothing else can be part of one.
        text.Accepts = static c => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '[' or ']';
        text.OnSubmitted(() => play.JoinAddress(text.Value, ""));
        var join = Ui.Button(card, "Join Address", "Join", RightX + 210, -235, 140, 72);
        join.Button!.OnPress(() => play.JoinAddress(text.Value, ""));
    }
}
