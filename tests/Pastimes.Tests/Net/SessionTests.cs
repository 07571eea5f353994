/*
 * Follows a session through its life over a direct line: greeting, refusal, silence, a cut and
 * return, leaving, and finding nobody. Most tests take a SessionPair, whose host is already
 * listening when the constructor returns, and move both sides on with Run. Where one side must act
 * alone, a test ticks that session by hand. Faults are made on the memory network, by cutting
 * calls, silencing them or unplugging it, and show in a session's State or End after later ticks.
 */
using Pastimes.Net;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Net;

public sealed class SessionTests
{
    [Fact]
    public void The_two_sides_greet_each_other_and_the_host_stops_listening()
    {
        // The bell and the braces are dropped from the name while the space and the digit stay, so
        // the host sees "Bea 1".
        var pair = new SessionPair(joinerName: "Bea\u0007 {1}");
        Assert.True(pair.Network.IsListening);
        pair.Run(0.3);

        Assert.Equal(SessionState.Open, pair.Host.State);
        Assert.Equal(SessionState.Open, pair.Joiner.State);
        Assert.Equal("Bea 1", pair.Host.FriendName);
        Assert.Equal("Ann", pair.Joiner.FriendName);
        // The 8 is the setting SessionPair gives the host; the joiner was made with 0, so the
        // value must have crossed in the greeting.
        Assert.Equal(8, pair.Joiner.HostSetting);
        Assert.False(pair.Network.IsListening);
    }

    [Theory]
    [InlineData(NetGame.ConnectFour, NetGame.Battleships)]
    [InlineData(NetGame.NoughtsAndCrosses, NetGame.ConnectFour)]
    public void A_friend_in_another_game_is_refused_and_the_host_goes_on_waiting(NetGame hostGame, NetGame joinerGame)
    {
        var pair = new SessionPair(hostGame, joinerGame);
        pair.Run(0.3);

        Assert.Equal(SessionEnd.Refused, pair.Joiner.End);
        Assert.Equal(SessionState.Waiting, pair.Host.State);
        Assert.True(pair.Network.IsListening);
    }

    /// <summary>
    /// These are bytes a host might send first, one from a later version and one from an earlier.
    /// The greeting carries an empty share, since it should be turned down on its version alone.
    /// </summary>
    public static TheoryData<string, byte[]> OtherVersions => new()
    {
        { "a later host's refusal", MessageCodec.Encode(new Refuse(RefuseReason.Version, 9)) },
        { "an older host's own greeting, sent first", MessageCodec.Encode(new Hello(1, 0, false, [])) },
    };

    [Theory]
    [MemberData(nameof(OtherVersions))]
    public void Another_version_of_the_protocol_is_refused_and_the_line_closed(string what, byte[] bytes)
    {
        var pair = new SessionPair();
        // The joiner is ticked alone so that the real host does not answer. This first tick places
        // the call, which must exist before Calls can be read, and the test then speaks in the
        // host's place.
        pair.Joiner.Tick(0);
        var (_, joiner) = pair.Network.Calls[0];
        joiner.Arrive(bytes);
        pair.Joiner.Tick(0.1);

        Assert.True(pair.Joiner.End == SessionEnd.Refused, what + " ended the joiner as " + pair.Joiner.End);
        Assert.Equal(Pastimes.Platform.ConnectionState.Closed, joiner.State);
    }

    [Fact]
    public void Silence_shows_as_lost_within_five_seconds_and_the_match_ends_a_minute_later()
    {
        var pair = new SessionPair();
        pair.Run(1);
        // A silent line stays open but brings nothing, so neither side is told of a cut and the
        // host can only notice that heartbeats have stopped. Unplugging the network then keeps the
        // joiner from coming back on a new call.
        foreach (var (host, joiner) in pair.Network.Calls)
        {
            (host.Silent, joiner.Silent) = (true, true);
        }

        pair.Network.Unplugged = true;
        var silentFrom = pair.Now;
        // Steps one frame at a time to catch the moment the state changes. The ten-second cap
        // keeps a host that never notices from looping for ever.
        while (pair.Host.State == SessionState.Open && pair.Now < silentFrom + 10)
        {
            pair.Run(0.1);
        }

        Assert.Equal(SessionState.Lost, pair.Host.State);
        // The lower bound matters as well: the host must not give up on a line before two
        // heartbeat intervals have gone by.
        Assert.InRange(pair.Now - silentFrom, NetLimits.HeartbeatInterval * 2, 5);

        // The host listens again, for the same friend only; nobody can come.
        pair.Run(0.1);
        Assert.True(pair.Network.IsListening);
        // The two runs stand either side of the limit: about a second short of the wait the host
        // is still Lost, and about a second beyond it the session has timed out.
        pair.Run(NetLimits.ReconnectWait - 1);
        Assert.Equal(SessionState.Lost, pair.Host.State);
        pair.Run(2);
        Assert.Equal(SessionEnd.TimedOut, pair.Host.End);
        Assert.False(pair.Network.IsListening);
    }

    [Fact]
    public void After_a_cut_the_friend_comes_back_and_gets_what_it_missed_once_and_in_order()
    {
        var pair = new SessionPair();
        pair.Run(0.5);
        pair.Host.Send(new Move(1, 3, 0));
        pair.Run(0.5);
        Assert.Equal([3], SessionPair.Drain(pair.Joiner).Cast<Move>().Select(m => (int)m.X));

        // The line dies; the host moves twice into it before it knows.
        pair.Network.CutAll();
        // The host has not been ticked since the cut, so both moves are sent while it still
        // believes the line is open. They must be kept and sent again after the friend returns.
        pair.Host.Send(new Move(1, 4, 0));
        pair.Host.Send(new Move(1, 5, 0));
        pair.Run(0.2);
        Assert.Equal(SessionState.Lost, pair.Host.State);

        pair.Run(5);
        Assert.Equal(SessionState.Open, pair.Host.State);
        Assert.Equal(SessionState.Open, pair.Joiner.State);
        // Move 3 was drained before the cut, so its absence here shows that what had already
        // arrived is not delivered twice.
        Assert.Equal([4, 5], SessionPair.Drain(pair.Joiner).Cast<Move>().Select(m => (int)m.X));
        Assert.False(pair.Network.IsListening);
    }

    [Fact]
    public void A_stranger_on_the_port_while_the_friend_is_away_is_turned_away_and_the_wait_goes_on()
    {
        var pair = new SessionPair();
        pair.Run(0.5);
        pair.Network.CutAll();
        pair.Run(0.2);

        var strangerSource = new JoinSource(pair.Network, "memory:1");
        var stranger = new PeerSession(new SeededSecureRandom(), strangerSource, NetGame.ConnectFour, "1.0.0", "Eve", isHost: false, setting: 0, code: "9999");
        // Ticked by hand in turns, at one fixed time, to carry the greeting back and forth. Run
        // would tick the real joiner too, who could then take the line back.
        stranger.Tick(pair.Now);
        pair.Host.Tick(pair.Now);
        stranger.Tick(pair.Now);
        pair.Host.Tick(pair.Now);
        stranger.Tick(pair.Now);

        // Open would mean the stranger was let in, and Ended that a stranger could finish the
        // match for the friend who is away.
        Assert.NotEqual(SessionState.Open, pair.Host.State);
        Assert.NotEqual(SessionState.Ended, pair.Host.State);
    }

    [Fact]
    public void Leaving_tells_the_friend()
    {
        var pair = new SessionPair();
        pair.Run(0.5);
        pair.Joiner.Leave();
        // The leaver ends at once on its own side, but the host learns of it only when its ticks
        // read the message.
        pair.Run(0.2);

        Assert.Equal(SessionEnd.YouLeft, pair.Joiner.End);
        Assert.Equal(SessionEnd.FriendLeft, pair.Host.End);
    }

    [Fact]
    public void A_joiner_that_reaches_nobody_gives_up_after_the_greeting_time()
    {
        var network = new Support.MemoryNetwork();
        // No host was ever started on this network, so the first tick has nobody to reach and the
        // session has ended as Unreachable by the second.
        var lonely = new PeerSession(new SeededSecureRandom(), new JoinSource(network, "memory:9"), NetGame.ConnectFour, "1.0.0", "Bea", isHost: false, setting: 0, code: "1234");
        lonely.Tick(0);
        lonely.Tick(0.1);

        Assert.Equal(SessionEnd.Unreachable, lonely.End);
    }
}
