using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>
/// A second start on a data folder another copy holds asks that copy to bring its window forward.
/// On Unix the running copy listens on a socket in the data folder, which only its user may open
/// (mode 0600, and on Linux the caller's user is checked too); on Windows it leaves its window's
/// handle in the folder, and the second copy, which the player has just started and so may take
/// the foreground, raises that window itself.
/// </summary>
public sealed partial class RunningCopy : IDisposable
{
    /// <summary>The running copy's socket (Unix) in its data folder.</summary>
    public const string SocketName = "pastimes.socket";

    /// <summary>The running copy's window handle (Windows), as a decimal number, in its data folder.</summary>
    public const string WindowFileName = "pastimes.window";

    /// <summary>The one message there is; anything else is ignored.</summary>
    private static readonly byte[] Raise = "raise\n"u8.ToArray();

    private readonly string _path;
    private readonly Socket? _listener;
    private readonly Action _wake;
    private readonly IDebugLog _log;
    private volatile bool _asked;

    private RunningCopy(string path, Socket? listener, Action wake, IDebugLog log)
    {
        _path = path;
        _listener = listener;
        _wake = wake;
        _log = log;
        if (listener is not null)
        {
            new Thread(Listen) { IsBackground = true, Name = "Running copy" }.Start();
        }
    }

    /// <summary>Whether a second start has asked for the window since this was last read; reading it clears it.</summary>
    public bool TakeRaise()
    {
        var asked = _asked;
        _asked = false;
        return asked;
    }

    /// <summary>Whether a raise is waiting to be taken, for a wait to end on.</summary>
    public bool Asked => _asked;

    /// <summary>
    /// Starts answering second starts on the folder this copy has claimed; null (with a log line)
    /// where that can't be done, which costs only the raise.
    /// </summary>
    /// <param name="wake">Wakes the host's loop from the listening thread, to raise the window at once.</param>
    public static unsafe RunningCopy? Answer(string dataDirectory, Action wake, IDebugLog log)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                var file = Path.Combine(dataDirectory, WindowFileName);
                File.WriteAllText(file, ((long)Raylib.GetWindowHandle()).ToString(CultureInfo.InvariantCulture));
                return new RunningCopy(file, null, wake, log);
            }

            var path = Path.Combine(dataDirectory, SocketName);

            // The folder is ours while we hold its lock, so a socket there is one a killed copy left.
            // Anything else of that name (a file, a link) is not ours to remove.
            switch (FileSystemEntry.KindOf(path))
            {
                case EntryKind.Socket:
                    File.Delete(path);
                    break;
                case not EntryKind.Missing and var kind:
                    log.Write($"A second start can't bring this window forward: {SocketName} is {FileSystemEntry.Describe(kind)}");
                    return null;
            }

            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(path));

                // Nobody can connect before the listen, so the socket is private before it answers.
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                listener.Listen(4);
            }
            catch
            {
                listener.Dispose();
                throw;
            }

            return new RunningCopy(path, listener, wake, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SocketException or ArgumentException)
        {
            log.Write("A second start can't bring this window forward: " + e.Message);
            return null;
        }
    }

    /// <summary>Asks the copy running on the folder to bring its window forward; false when it can't be reached.</summary>
    public static bool AskToRaise(string dataDirectory)
    {
        try
        {
            return OperatingSystem.IsWindows() ? RaiseWindowOf(dataDirectory) : AskOverSocket(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SocketException or ArgumentException or OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _listener?.Dispose();
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder has gone or been locked up; the next copy replaces what is left.
        }
    }

    private static bool AskOverSocket(string dataDirectory)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        socket.ConnectAsync(new UnixDomainSocketEndPoint(Path.Combine(dataDirectory, SocketName)), limit.Token).AsTask().GetAwaiter().GetResult();
        socket.Send(Raise);
        return true;
    }

    private void Listen()
    {
        var received = new byte[Raise.Length + 1];
        while (true)
        {
            Socket caller;
            try
            {
                caller = _listener!.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            using (caller)
            {
                try
                {
                    if (!FromThisUser(caller))
                    {
                        _log.Write("A start by another user asked for the window: ignored");
                        continue;
                    }

                    caller.ReceiveTimeout = 2000;
                    var length = 0;
                    int read;
                    while (length < received.Length && (read = caller.Receive(received, length, received.Length - length, SocketFlags.None)) > 0)
                    {
                        length += read;
                    }

                    if (received.AsSpan(0, length).SequenceEqual(Raise))
                    {
                        _log.Write("Another start on this data folder: bringing the window forward");
                        _asked = true;
                        _wake();
                    }
                }
                catch (SocketException)
                {
                    // A caller that hung up or said nothing in time asks for nothing.
                }
            }
        }
    }

    /// <summary>On Linux the kernel says who is calling; elsewhere the socket's mode is the guard.</summary>
    private static bool FromThisUser(Socket caller)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // SO_PEERCRED gives struct ucred: the caller's pid, uid and gid.
        const int SolSocket = 1;
        const int PeerCredentials = 17;
        Span<byte> credentials = stackalloc byte[12];
        caller.GetRawSocketOption(SolSocket, PeerCredentials, credentials);
        return BitConverter.ToUInt32(credentials[4..]) == FileSystemEntry.CurrentUser();
    }

    /// <summary>
    /// Restores and brings forward the running copy's window, once it is sure the handle is still a
    /// Pastimes window: a handle left by a killed copy may since name another program's.
    /// </summary>
    private static bool RaiseWindowOf(string dataDirectory)
    {
        var text = File.ReadAllText(Path.Combine(dataDirectory, WindowFileName));
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var handle) || !IsWindow((nint)handle))
        {
            return false;
        }

        var window = (nint)handle;
        var title = new char[DesktopHost.Title.Length + 2];
        var length = GetWindowTextW(window, title, title.Length);
        if (new string(title, 0, Math.Max(0, length)) != DesktopHost.Title)
        {
            return false;
        }

        const int Restore = 9; // SW_RESTORE
        if (IsIconic(window))
        {
            ShowWindow(window, Restore);
        }

        return SetForegroundWindow(window);
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool IsWindow(nint window);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool IsIconic(nint window);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool ShowWindow(nint window, int command);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetForegroundWindow(nint window);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int GetWindowTextW(nint window, [Out] char[] text, int capacity);
}
