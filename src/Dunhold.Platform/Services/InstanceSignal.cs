using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Dunhold.Platform.Services;

/// <summary>
/// How a second start of the game reaches the running one: the game that holds the saved game's lock
/// listens on a Unix socket of its own (in $XDG_RUNTIME_DIR, else beside the lock), and a start that
/// finds the store locked asks it to come to the front (<see cref="AskToRaise"/>).
/// </summary>
/// <remarks>
/// The socket is made readable and writable by its owner only (0600), each caller's user is checked
/// (SO_PEERCRED: only this user's processes are answered), and the only request understood is the one
/// word <see cref="Request"/>; anything else, or nothing within a second, closes the connection unanswered.
/// The listener only sets a flag, which the window's frame loop takes (<see cref="TakeRaiseRequest"/>).
/// </remarks>
public sealed partial class InstanceSignal : IDisposable
{
    /// <summary>The one request: "bring your window to the front".</summary>
    public const string Request = "raise";
    private const string Answer = "ok";

    /// <summary>The longest path a Unix socket address holds (sun_path, less its closing zero).</summary>
    private const int MaxSocketPath = 107;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

    private readonly Socket _socket;
    private readonly ILog _log;
    private readonly Thread _thread;
    private int _requests;
    private volatile bool _closed;

    private InstanceSignal(Socket socket, string path, ILog log)
    {
        _socket = socket;
        Path = path;
        _log = log;
        _thread = new Thread(Listen) { IsBackground = true, Name = "instance signal" };
        _thread.Start();
    }

    /// <summary>The socket's file.</summary>
    public string Path { get; }

    /// <summary>
    /// The socket's place for the store at <paramref name="storePath"/> (as its lock resolved it): one per
    /// store, named by a hash of its path, so two games with saved games of their own do not meet.
    /// Null when no place is short enough for a socket address.
    /// </summary>
    public static string? SocketPath(string storePath)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(storePath)))[..16].ToLowerInvariant();
        var name = $"dunhold-{hash}.sock";
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        foreach (var folder in new[] { runtime, System.IO.Path.GetDirectoryName(storePath) })
        {
            if (string.IsNullOrEmpty(folder) || !System.IO.Path.IsPathRooted(folder) || !Directory.Exists(folder)) continue;
            var path = System.IO.Path.Combine(folder, name);
            if (Encoding.UTF8.GetByteCount(path) <= MaxSocketPath) return path;
        }
        return null;
    }

    /// <summary>
    /// Starts listening for the store at <paramref name="storePath"/>; call it only while holding the store's
    /// lock (a socket left by a game that crashed is replaced). Null, with a log line, where it cannot listen.
    /// </summary>
    public static InstanceSignal? Listen(string storePath, ILog log)
    {
        if (!OperatingSystem.IsLinux() || SocketPath(storePath) is not { } path) return null;
        Socket? socket = null;
        try
        {
            // The lock is ours, so a socket there is a dead game's; anything else there is not ours to remove.
            var kind = RegularFile.KindOf(path);
            if (kind == FileKind.Socket) File.Delete(path);
            else if (kind != FileKind.Missing) throw new IOException($"it is {RegularFile.Describe(kind)}");
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
            return new InstanceSignal(socket, path, log);
        }
        catch (Exception e) when (e is IOException or SocketException or UnauthorizedAccessException)
        {
            socket?.Dispose();
            log.Write(LogLevel.Warning, $"A second start of the game cannot reach this one: {path} could not be listened on ({LogText(e)}).");
            return null;
        }
    }

    /// <summary>
    /// Asks the game that holds the store at <paramref name="storePath"/> to bring its window to the front;
    /// true when it answered that it will.
    /// </summary>
    public static bool AskToRaise(string storePath)
    {
        if (!OperatingSystem.IsLinux() || SocketPath(storePath) is not { } path || !IsSocket(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
            {
                SendTimeout = (int)Patience.TotalMilliseconds,
                ReceiveTimeout = (int)Patience.TotalMilliseconds * 2,
            };
            socket.Connect(new UnixDomainSocketEndPoint(path));
            if (PeerUser(socket) != geteuid()) return false;
            socket.Send(Encoding.ASCII.GetBytes(Request + "\n"));
            return ReadLine(socket) == Answer;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Whether a second start asked for the window since the last call (the window's thread takes it).</summary>
    public bool TakeRaiseRequest() => Interlocked.Exchange(ref _requests, 0) > 0;

    private void Listen()
    {
        while (!_closed)
        {
            Socket client;
            try
            {
                client = _socket.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!_closed) _log.Write(LogLevel.Warning, $"A second start of the game can no longer reach this one ({LogText(e)}).");
                return;
            }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = client.SendTimeout = (int)Patience.TotalMilliseconds;
                    if (PeerUser(client) != geteuid() || ReadLine(client) != Request) continue;
                    Interlocked.Increment(ref _requests);
                    client.Send(Encoding.ASCII.GetBytes(Answer + "\n"));
                }
                catch (SocketException)
                {
                    // A caller that went, or said nothing in time: nothing to do.
                }
            }
        }
    }

    /// <summary>One short line from <paramref name="socket"/> (at most 16 bytes), without its line feed; null when it is longer or does not end.</summary>
    private static string? ReadLine(Socket socket)
    {
        var buffer = new byte[16];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (read == 0) return null;
            length += read;
            var end = Array.IndexOf(buffer, (byte)'\n', 0, length);
            if (end >= 0) return end == length - 1 ? Encoding.ASCII.GetString(buffer, 0, end) : null;
        }
        return null;
    }

    /// <summary>The user id of the process at the other end (SO_PEERCRED's struct ucred: pid, uid, gid); -1 when unknown.</summary>
    private static long PeerUser(Socket socket)
    {
        const int SolSocket = 1, SoPeerCred = 17;
        Span<byte> credentials = stackalloc byte[12];
        return socket.GetRawSocketOption(SolSocket, SoPeerCred, credentials) == 12 ? BitConverter.ToUInt32(credentials[4..8]) : -1;
    }

    private static bool IsSocket(string path)
    {
        try
        {
            return RegularFile.KindOf(path) == FileKind.Socket;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string LogText(Exception e) => AtomicFile.OneLine(e.Message);

    [LibraryImport("libc")]
    private static partial uint geteuid();

    /// <summary>Stops listening and removes the socket.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _socket.Dispose();
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next game, which replaces it.
        }
    }
}
