/*
 * Carries bytes between the frame and one TCP socket through two queues. A connection begins with
 * an accepted socket or with Dial, which connects in the background; both end in Start, which
 * launches one reading and one writing task. Receive and Send only touch the queues under the
 * lock, so neither waits for the network. State is how failures reach the caller, since the tasks
 * swallow the expected socket and cancellation errors. Dispose lets the writer empty its queue for
 * a limited time, then cancels both tasks and closes the socket.
 */
using System.Net;
using System.Net.Sockets;
using Pastimes.Net;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// One TCP connection, read and written by tasks of its own so the frame never waits on the
/// network; what arrives waits in a bounded buffer until the frame reads it.
/// </summary>
public sealed class TcpPeerConnection : IPeerConnection
{
    /// <summary>How long a closing connection gives what it still has to send.</summary>
    private static readonly TimeSpan FlushOnClose = TimeSpan.FromMilliseconds(500);

    private readonly Lock _lock = new();
    private readonly Queue<byte> _arrived = new();
    private readonly Queue<byte[]> _outgoing = new();
    /// <summary>
    /// Counts sends, so a release that lands between the writer finding its queue empty and
    /// starting to wait isn't lost.
    /// </summary>
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private Socket? _socket;
    private volatile ConnectionState _state = ConnectionState.Connecting;
    private Task _writer = Task.CompletedTask;
    private volatile bool _closing;

    public TcpPeerConnection(Socket socket)
    {
        Start(socket);
    }

    private TcpPeerConnection()
    {
    }

    public ConnectionState State => _state;

    /// <summary>
    /// Returns at once, still Connecting; success or failure shows later in State.
    /// </summary>
    public static TcpPeerConnection Dial(string host, int port, IDebugLog log)
    {
        var connection = new TcpPeerConnection();
        _ = connection.ConnectAsync(host, port, log);
        return connection;
    }

    /// <summary>
    /// Takes up to a bufferful and leaves the rest: with 10 bytes waiting, a buffer of 4 gets 4 and
    /// 6 stay. Zero means nothing is waiting, not that the line closed, and bytes that came before
    /// a close can still be read.
    /// </summary>
    public int Receive(Span<byte> buffer)
    {
        lock (_lock)
        {
            var count = 0;
            while (count < buffer.Length && _arrived.TryDequeue(out var b))
            {
                buffer[count++] = b;
            }

            return count;
        }
    }

    /// <summary>
    /// True means queued, not delivered. While still connecting, bytes wait here until Start runs
    /// the writer.
    /// </summary>
    public bool Send(ReadOnlySpan<byte> bytes)
    {
        if (_state == ConnectionState.Closed)
        {
            return false;
        }

        lock (_lock)
        {
            // Copied, because a span can't outlive the call and the writer sends later.
            _outgoing.Enqueue(bytes.ToArray());
        }

        _wake.Release();
        return true;
    }

    public void Dispose()
    {
        // Once is enough: a session and the code around it may both let a connection go.
        if (_closing)
        {
            return;
        }

        // What was sent last (a goodbye) gets a moment to go before the line closes.
        _closing = true;
        // Ends a send that is stuck, so the writer can't outlast the wait below by much.
        _stop.CancelAfter(FlushOnClose);
        _wake.Release();
        try
        {
            _writer.Wait(FlushOnClose);
        }
        catch (AggregateException)
        {
        }

        _state = ConnectionState.Closed;
        _stop.Cancel();
        try
        {
            _socket?.Shutdown(SocketShutdown.Both);
        }
        catch (Exception failure) when (failure is SocketException or ObjectDisposedException)
        {
        }

        _socket?.Dispose();
    }

    private async Task ConnectAsync(string host, int port, IDebugLog log)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            // Covers name lookup and connecting together; linked to _stop, so Dispose ends the
            // attempt too.
            timeout.CancelAfter(TimeSpan.FromSeconds(NetLimits.HelloTimeout));
            var addresses = await Dns.GetHostAddressesAsync(host, timeout.Token).ConfigureAwait(false);
            await socket.ConnectAsync(addresses, port, timeout.Token).ConfigureAwait(false);
            Start(socket);
        }
        catch (Exception failure) when (failure is SocketException or OperationCanceledException or ArgumentException)
        {
            log.Write("Could not connect to " + host + " port " + port + ": " + failure.GetType().Name);
            socket.Dispose();
            _state = ConnectionState.Closed;
        }
    }

    private void Start(Socket socket)
    {
        socket.NoDelay = true;
        _socket = socket;
        // Set before the tasks start, as either may close the connection straight away and must
        // not be overwritten.
        _state = ConnectionState.Open;
        _ = ReadAsync(socket);
        _writer = WriteAsync(socket);
    }

    private async Task ReadAsync(Socket socket)
    {
        var buffer = new byte[4096];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var count = await socket.ReceiveAsync(buffer, SocketFlags.None, _stop.Token).ConfigureAwait(false);
                // Zero bytes received means the other side has finished sending.
                if (count == 0)
                {
                    break;
                }

                lock (_lock)
                {
                    // A friend who sends more than the game can read in time is cut off.
                    if (_arrived.Count + count > NetLimits.MaxPendingBytes)
                    {
                        break;
                    }

                    for (var i = 0; i < count; i++)
                    {
                        _arrived.Enqueue(buffer[i]);
                    }
                }
            }
        }
        catch (Exception failure) when (failure is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }

        _state = ConnectionState.Closed;
    }

    private async Task WriteAsync(Socket socket)
    {
        try
        {
            while (true)
            {
                byte[]? next;
                lock (_lock)
                {
                    _outgoing.TryDequeue(out next);
                }

                if (next is null)
                {
                    // Checked only once the queue is empty, so a closing connection still sends
                    // what was queued before it.
                    if (_closing || _stop.IsCancellationRequested || _state == ConnectionState.Closed)
                    {
                        return;
                    }

                    await _wake.WaitAsync(_stop.Token).ConfigureAwait(false);
                    continue;
                }

                await socket.SendAsync(next, SocketFlags.None, _stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception failure) when (failure is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            _state = ConnectionState.Closed;
        }
    }
}
