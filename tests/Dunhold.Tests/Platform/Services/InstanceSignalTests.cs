/*
 * Exercises the Unix socket that sits beside a preferences store and carries one request, to raise
 * the window. Listen opens the socket for a store, AskToRaise connects to it as a second start
 * would, and TakeRaiseRequest lets the listening side collect the request. Say goes underneath
 * AskToRaise and sends raw text, so that malformed requests can be tried. The tests cover the
 * wording accepted, the user accepted, and what Listen does when its path is already taken.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Services;

/// <summary>The socket by which a second start of the game asks the running one for its window.</summary>
public sealed class InstanceSignalTests
{
    [SkippableFact]
    public void Only_the_one_word_request_is_answered_and_the_socket_is_the_owners_alone()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Unix sockets with SO_PEERCRED");
        using var folder = new TempFolder();
        var store = folder.Combine("prefs.json");
        // Nobody listens yet, so the ask has to come back false instead of throwing.
        Assert.False(InstanceSignal.AskToRaise(store));

        using var signal = InstanceSignal.Listen(store, new ListLog());
        Assert.NotNull(signal);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(signal.Path));

        // Only the exact text "raise" with one line feed counts. These miss it by being empty,
        // unterminated, in capitals, longer, repeated, another word, or 41 bytes long. The pending
        // request is checked after each one, so a failure names the text that caused it.
        foreach (var request in new[] { "", "raise", "RAISE\n", "raise now\n", "raise\nraise\n", "hello\n", new string('r', 40) + "\n" })
        {
            Assert.Null(Say(signal.Path, request));
            Assert.False(signal.TakeRaiseRequest(), $"\"{request}\" asked for the window");
        }

        Assert.True(InstanceSignal.AskToRaise(store));
        Assert.True(signal.TakeRaiseRequest());
        // Taking a request clears it, so one ask raises the window once.
        Assert.False(signal.TakeRaiseRequest());
        Assert.Equal("ok\n", Say(signal.Path, "raise\n"));
    }

    [SkippableFact]
    public void Another_user_is_not_answered_even_through_a_socket_opened_to_everyone()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "needs root to act as another user");
        Skip.IfNot(File.Exists("/usr/bin/setpriv") && File.Exists("/usr/bin/python3"), "no setpriv or python3");
        using var folder = new TempFolder();
        var store = folder.Combine("prefs.json");
        using var signal = InstanceSignal.Listen(store, new ListLog())!;
        // With the folder at 0755 and the socket at 0666, file permissions no longer keep the
        // other user out, and only the listener's own check of who is connecting can refuse.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(signal.Path, (UnixFileMode)0b110_110_110);

        var start = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
        // setpriv switches to user and group 65534 without further groups, then runs a small
        // client that gets the socket's path as its first argument and prints the answer it
        // received.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "/usr/bin/python3", "-c",
            "import socket,sys\ns=socket.socket(socket.AF_UNIX)\ns.settimeout(3)\ns.connect(sys.argv[1])\n" +
            // The game may close on the stranger before the request is even written: a broken pipe is no answer too.
            "try:\n s.sendall(b'raise\\n')\n print(repr(s.recv(16)))\nexcept (BrokenPipeError, ConnectionResetError): print(repr(b''))", signal.Path })
            start.ArgumentList.Add(a);
        var result = GameProcess.RunProgram(start, TimeSpan.FromSeconds(30));

        // The exit code matters: a refused connect or a timeout is not caught by the script and
        // ends it with an error, so empty bytes can only mean that the connection was made and
        // then closed unanswered.
        Assert.True(result.ExitCode == 0, result.Failure);
        Assert.Equal("b''", result.Output.Trim());
        Assert.False(signal.TakeRaiseRequest());
    }

    [SkippableFact]
    public void A_socket_left_by_a_game_that_died_is_replaced_and_anything_else_there_is_left_alone()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Unix sockets");
        using var folder = new TempFolder();
        var store = folder.Combine("prefs.json");
        var path = InstanceSignal.SocketPath(store)!;

        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            dead.Bind(new UnixDomainSocketEndPoint(path));
        using (var signal = InstanceSignal.Listen(store, new ListLog()))
        {
            Assert.NotNull(signal);
            Assert.True(InstanceSignal.AskToRaise(store));
        }
        // Disposing the signal leaves no socket file behind, which also frees the path for the
        // plain file written next.
        Assert.False(File.Exists(path));

        File.WriteAllText(path, "a note");
        var log = new ListLog();
        // An ordinary file at the path might be somebody's data: Listen gives up with null, keeps
        // the content and logs the reason.
        Assert.Null(InstanceSignal.Listen(store, log));
        Assert.Equal("a note", File.ReadAllText(path));
        Assert.Contains(log.Lines, line => line.Contains("could not be listened on (it is a file)"));
    }

    /// <summary>Sends <paramref name="request"/> as is and returns the answer, or null when the connection closes unanswered.</summary>
    private static string? Say(string path, string request)
    {
        // A listener that neither answers nor closes makes Receive throw after five seconds with
        // another error code than the one caught below, so the test fails instead of hanging.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 5000 };
        socket.Connect(new UnixDomainSocketEndPoint(path));
        if (request.Length > 0) socket.Send(Encoding.ASCII.GetBytes(request));
        // Ending the sending half tells the listener that nothing more is coming, which matters
        // for requests without a line feed; the answer can still be received.
        socket.Shutdown(SocketShutdown.Send);
        var buffer = new byte[64];
        try
        {
            var read = socket.Receive(buffer);
            return read == 0 ? null : Encoding.ASCII.GetString(buffer, 0, read);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            // Closed with the request unread: unanswered.
            return null;
        }
    }
}
