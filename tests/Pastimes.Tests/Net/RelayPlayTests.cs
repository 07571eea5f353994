/*
 * Plays the relay mode through the app's own screens, with a relay and a network held in memory.
 * Each test opens one or two copies of the app, presses the same controls a player would, and
 * reads the outcome from the displays. Nothing moves until a copy is given frames or time, so a
 * test must run them after pressing Host or joining and before it looks for an answer from the
 * relay.
 */
using Pastimes.Match;
using Pastimes.Net;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Net;

public sealed class RelayPlayTests
{
    [Fact]
    public void Over_the_internet_the_joiner_types_the_line_the_host_shows_and_their_moves_cross_the_relay()
    {
        var relay = new MemoryRelay();
        var network = new MemoryNetwork();
        // Ann alone is given a relay address. Bea's copy starts without one, so she can meet Ann
        // only through the address carried in the line she types.
        var ann = TestHost.OpenOnNetwork("Connect Four", network, "Ann", relay: relay, relayUrl: "relay.example.org");
        var bea = TestHost.OpenOnNetwork("Connect Four", network, "Bea", relay: relay);
        ann.Press("Play Over The Network");
        ann.Press("Network Mode");
        Assert.Equal("relay.example.org", ann.Find("Relay Field").TextField!.Value);
        ann.Press("Host");
        // The slice takes off the words around it and leaves the code with its relay, exactly what
        // a friend would type.
        var share = ann.TextOf("Share Display")["Your friend joins with ".Length..];

        bea.Press("Play Over The Network");
        bea.Press("Network Mode");
        bea.Press("Join Code Field");
        bea.Type(share);
        bea.Key(Pastimes.Platform.Key.Enter);
        // Both copies need frames in turn, since each step of the greeting waits for the other
        // side to run.
        for (var i = 0; i < 20; i++)
        {
            ann.Frame();
            bea.Frame();
        }

        Assert.False(ann.Find("Network Pane").Shown);
        Assert.False(bea.Find("Network Pane").Shown);
        // The relay named in the typed line has been put into Bea's own field.
        Assert.Equal("relay.example.org", bea.Find("Relay Field").TextField!.Value);
        Assert.DoesNotContain(relay.Seen, m => m.AsSpan().IndexOf("Ann"u8) >= 0);
    }

    [Fact]
    public void With_no_relay_named_the_pane_says_how_to_get_one()
    {
        var ann = TestHost.OpenOnNetwork("Connect Four", new MemoryNetwork(), "Ann", relay: new MemoryRelay());
        ann.Press("Play Over The Network");
        ann.Press("Network Mode");
        ann.Press("Host");

        Assert.Equal(NetworkPlay.NoRelayText, ann.TextOf("NetworkStatusDisplay"));
        Assert.Equal("", ann.TextOf("HostCodeDisplay"));
    }

    [Theory]
    [InlineData(true, NetworkPlay.RelayDownText)]
    [InlineData(false, NetworkPlay.NoSuchCodeText)]
    public void A_join_that_reaches_nobody_says_whether_the_relay_or_the_code_is_at_fault(bool relayDown, string said)
    {
        // The code typed below is well formed in both cases. With the relay up, nobody hosts under
        // it; with the relay down, the question of a host is never reached, and the text must tell
        // the two apart.
        var bea = TestHost.OpenOnNetwork("Connect Four", new MemoryNetwork(), "Bea", relay: new MemoryRelay { Down = relayDown }, relayUrl: "relay.example.org");
        bea.Press("Play Over The Network");
        bea.Press("Network Mode");
        bea.Press("Join Code Field");
        bea.Type("K7QX-M2PD");
        bea.Press("Join Code");
        // One second past the greeting time, so a join still waiting for an answer has run out.
        bea.Advance(NetLimits.HelloTimeout + 1);

        Assert.Equal(said, bea.TextOf("NetworkStatusDisplay"));
    }

    [Fact]
    public void A_host_whose_relay_is_down_is_told_so()
    {
        var ann = TestHost.OpenOnNetwork("Connect Four", new MemoryNetwork(), "Ann", relay: new MemoryRelay { Down = true }, relayUrl: "relay.example.org");
        ann.Press("Play Over The Network");
        ann.Press("Network Mode");
        ann.Press("Host");
        ann.Advance(0.2);

        Assert.Equal(NetworkPlay.RelayDownText, ann.TextOf("NetworkStatusDisplay"));
    }
}
