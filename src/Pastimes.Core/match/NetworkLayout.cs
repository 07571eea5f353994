using Pastimes.Net;
using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>
/// "Play over the network" beside a board game's mode card, and the pane it opens in the start
/// pane's place: Host on the left with the address and code a friend needs, the games found on the
/// local network on the right in a list that scrolls, the address and code fields with Join under
/// it, and Back, which the back key presses too.
/// </summary>
public static class NetworkLayout
{
    private const float LeftX = -320;
    private const float LeftWidth = 520;
    private const float RightX = 300;
    private const float RightWidth = 600;
    private const float FieldsY = -200;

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

        // Below the corner's Menu, which stays a way out.
        var pane = Ui.Group(screen, "Network Pane");
        pane.Shown = false;
        play.NetworkPane = pane;
        var card = Ui.Panel(pane, "Network Card", 0, -45, 1240, 600);
        Ui.Label(card, "Network Heading", NetworkPlay.ButtonLabel, 0, 250, 1160, 64, 48, FontFace.Display, Theme.Primary);
        play.NetworkStatusDisplay = Ui.Label(card, "NetworkStatusDisplay", "", 0, 190, 1160, 56, Theme.MinTextSize, FontFace.Bold);

        var host = Ui.Button(card, "Host", "Host", LeftX, 115, 360, 80);
        host.Button!.OnPress(play.HostButtonClicked);
        play.HostButton = host;
        play.HostAddressDisplay = Ui.Label(card, "HostAddressDisplay", "", LeftX, 45, LeftWidth, 56, Theme.MinTextSize, FontFace.Bold, Theme.InkSoft);
        play.HostCodeDisplay = Ui.Label(card, "HostCodeDisplay", "", LeftX, -15, LeftWidth, 64, 56, FontFace.Display, Theme.Primary);
        var hint = Ui.Label(card, "Host Hint", NetworkPlay.HostHintText, LeftX, -110, LeftWidth, 150, Theme.MinTextSize, FontFace.Regular, Theme.InkSoft);
        hint.Text!.Wrap = true;

        Ui.Label(card, "Join Caption", "Games on your network", RightX, 140, RightWidth, 56, Theme.MinTextSize, FontFace.Bold);
        FoundGames(card, play);
        JoinByAddress(card, play);

        OverTheInternet(card, play);

        var back = Ui.Button(card, "Network Back", "Back", LeftX, -255, 260, 72, ButtonLook.Quiet);
        back.Button!.OnPress(play.CloseNetworkPane);
        return play;
    }

    /// <summary>
    /// "Over the internet" in the bottom corner, which turns the right side to the relay: its field,
    /// one line on where a relay comes from, and the join code's field with Join; Host then hosts
    /// through the relay. The local network's side waits hidden until the same button brings it back.
    /// </summary>
    private static void OverTheInternet(Element card, NetworkPlay play)
    {
        play.LocalElements = [.. new[] { "Join Caption", "Found Games", "Join Hint", "Address Field", "Code Field", "Join Address", "Host Hint" }.Select(n => card.Find(n)!)];

        var internet = Ui.Group(card, "Internet Group");
        internet.Shown = false;
        play.InternetGroup = internet;
        var share = Ui.Label(internet, "Share Display", "", LeftX, -124, LeftWidth + 60, 156, Theme.MinTextSize, FontFace.Regular, Theme.InkSoft);
        share.Text!.Wrap = true;
        play.ShareDisplay = share;
        Ui.Label(internet, "Relay Caption", "Relay", RightX, 140, RightWidth, 56, Theme.MinTextSize, FontFace.Bold);
        var relay = Ui.TextField(internet, "Relay Field", "relay.example.org", RightX, 70, RightWidth, 72, maxLength: JoinCodes.MaxTypedLength);
        relay.TextField!.Accepts = static c => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '/' or ',' or '[' or ']';
        play.RelayField = relay;
        var relayHint = Ui.Label(internet, "Relay Hint", NetworkPlay.NoRelayText, RightX, 0, RightWidth, 56, Theme.MinTextSize, FontFace.Regular, Theme.InkSoft);
        relayHint.Text!.Wrap = true;

        Ui.Label(internet, "Join Code Caption", "Join with the code your friend shows", RightX, -70, RightWidth, 56, Theme.MinTextSize, FontFace.Bold);
        var code = Ui.TextField(internet, "Join Code Field", "K7QX-M2PD", RightX - 60, FieldsY + 60, 480, 72, maxLength: JoinCodes.MaxTypedLength);
        code.TextField!.Accepts = static c => char.IsAsciiLetterOrDigit(c) || c is '-' or ' ' or '@' or '.' or ':' or '/' or ',' or '[' or ']';
        code.TextField.OnSubmitted(play.JoinCodeClicked);
        play.JoinCodeField = code;
        var join = Ui.Button(internet, "Join Code", "Join", RightX + 245, FieldsY + 60, 110, 72);
        join.Button!.OnPress(play.JoinCodeClicked);

        var mode = Ui.Button(card, "Network Mode", NetworkPlay.InternetLabel, RightX + 120, -255, 360, 72, ButtonLook.Quiet);
        mode.Button!.OnPress(play.SwitchNetworkMode);
        play.ModeButton = mode;
    }

    /// <summary>
    /// A row of the found list, for the game at <paramref name="index"/>, hidden until a game is
    /// found; placed from the top of a list with no rows, where the list puts it again as it grows.
    /// </summary>
    public static Element FoundGameRow(Element list, NetworkPlay play, int index)
    {
        var pitch = NetworkPlay.FoundGameRowHeight + NetworkPlay.FoundGameRowGap;
        var row = Ui.Button(list, "Found Game " + (index + 1), "", 0, Grid.FromTop(list.Size.Y, pitch, index), list.Size.X, NetworkPlay.FoundGameRowHeight, ButtonLook.Secondary);
        row.Button!.OnPress(play.FoundGameClicked, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        row.Shown = false;
        return row;
    }

    /// <summary>The games found, in a view three rows high that scrolls, its rows leaving the bar room; the first three rows wait in it.</summary>
    private static void FoundGames(Element card, NetworkPlay play)
    {
        var rowWidth = RightWidth - (2 * (ScrollView.BarWidth + ScrollView.BarGap));
        var list = new Element("Found Game List") { TabsAsOne = true, Position = new(-(ScrollView.BarWidth + ScrollView.BarGap), 0), Size = new(rowWidth, 0) };
        var view = card.Add(new Element("Found Games") { Position = new(RightX, 10), Size = new(RightWidth, (3 * NetworkPlay.FoundGameRowHeight) + (2 * NetworkPlay.FoundGameRowGap)), ScrollView = new ScrollView(list), Accessible = new Accessible { Name = "Games found" } });
        view.Add(list);
        play.FoundGameList = list;
        for (var i = 0; i < 3; i++)
        {
            FoundGameRow(list, play, i);
        }
    }

    /// <summary>Joining by address, for a friend beyond the local network or a game picked from the list: the address, the code, and Join.</summary>
    private static void JoinByAddress(Element card, NetworkPlay play)
    {
        Ui.Label(card, "Join Hint", "Or type the address and code", RightX, -125, RightWidth, 56, Theme.MinTextSize, FontFace.Regular, Theme.InkSoft);

        var address = Ui.TextField(card, "Address Field", "host:port", RightX - 135, FieldsY, 330, 72, maxLength: 64);
        // Names, IPv4 and bracketed IPv6 addresses and a port: nothing else can be part of one.
        address.TextField!.Accepts = static c => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '[' or ']';
        address.TextField.OnSubmitted(play.JoinAddressClicked);
        play.AddressField = address;

        var code = Ui.TextField(card, "Code Field", "Code", RightX + 110, FieldsY, 130, 72, maxLength: 4);
        code.TextField!.Accepts = char.IsAsciiDigit;
        code.TextField.OnSubmitted(play.JoinAddressClicked);
        play.CodeField = code;

        var join = Ui.Button(card, "Join Address", "Join", RightX + 245, FieldsY, 110, 72);
        join.Button!.OnPress(play.JoinAddressClicked);
    }
}
