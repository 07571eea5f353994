using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>
/// "Play over the network" beside a board game's mode card, and the pane it opens: Host on the
/// left with the address and code a friend needs, the games found on the local network on the
/// right, a field for an address typed by hand, and Back.
/// </summary>
public static class NetworkLayout
{
    /// <summary>Call once the game's sidebar exists: Play again is held back while a network game runs.</summary>
    public static NetworkPlay Build(Element screen, Element startPane, MatchController game)
    {
        var play = screen.Add(new NetworkPlay(game));
        play.StartPane = startPane;
        play.PlayAgainButton = screen.Find("Play Again");

        var open = Ui.Button(startPane, "Play Over The Network", NetworkPlay.ButtonLabel, 470, -200, 300, 90, ButtonLook.Secondary, 28);
        open.Button!.OnPress(play.OpenNetworkPane);
        play.OpenButton = open;

        var pane = Ui.Group(screen, "Network Pane");
        pane.Shown = false;
        play.NetworkPane = pane;
        var card = Ui.Panel(pane, "Network Card", 0, -40, 1000, 540);
        Ui.Label(card, "Network Heading", NetworkPlay.ButtonLabel, 0, 220, 900, 60, 40, FontFace.Display, Theme.Primary);
        play.NetworkStatusDisplay = Ui.Label(card, "NetworkStatusDisplay", "", 0, 160, 900, 44, 28, FontFace.Bold);

        var host = Ui.Button(card, "Host", "Host", -250, 80, 360, 72);
        host.Button!.OnPress(play.HostButtonClicked);
        play.HostButton = host;
        play.HostAddressDisplay = Ui.Label(card, "HostAddressDisplay", "", -250, 10, 440, 44, 26, FontFace.Bold, Theme.InkSoft);
        Ui.Label(card, "Host Hint", "Give your friend the code or the address.", -250, -50, 440, 70, 24, FontFace.Regular, Theme.InkSoft);

        Ui.Label(card, "Join Caption", "Join a game on your network", 250, 115, 440, 40, 26, FontFace.Bold);
        var found = new Element[NetworkPlay.FoundGameButtons];
        for (var i = 0; i < found.Length; i++)
        {
            var index = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            found[i] = Ui.Button(card, "Found Game " + (i + 1), "", 250, 60 - (i * 62), 440, 54, ButtonLook.Secondary, 24);
            found[i].Button!.OnPress(play.FoundGameClicked, index);
            found[i].Shown = false;
        }

        play.FoundGameButton = found;
        AddressEntry(card, play);

        var back = Ui.Button(card, "Network Back", "Back", -250, -215, 260, 64, ButtonLook.Quiet);
        back.Button!.OnPress(play.CloseNetworkPane);
        return play;
    }

    /// <summary>Joining by address, for a friend beyond the local network: the field, and Join beside it.</summary>
    private static void AddressEntry(Element card, NetworkPlay play)
    {
        var field = Ui.TextField(card, "Address Field", "host:port", 190, -215, 320, 64, maxLength: 64, textSize: 26);
        var text = field.TextField!;

        // Names, IPv4 and bracketed IPv6 addresses and a port: nothing else can be part of one.
        text.Accepts = static c => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '[' or ']';
        text.OnSubmitted(() => play.JoinAddress(text.Value));
        var join = Ui.Button(card, "Join Address", "Join", 420, -215, 110, 64);
        join.Button!.OnPress(() => play.JoinAddress(text.Value));
    }
}
