using System.Diagnostics;

namespace Dunhold.Tests.Support;

/// <summary>
/// A small tmpfs mounted over a folder: a disk that fills up, or a folder made read-only that stops
/// root from writing too (permission bits do not). Mounting needs root and a sandbox that allows it;
/// <see cref="TryMount"/> says why when it cannot, for the test to skip with.
/// </summary>
internal sealed class TmpfsMount : IDisposable
{
    private TmpfsMount(string path) => Path = path;

    /// <summary>The mounted folder.</summary>
    public string Path { get; }

    /// <summary>Mounts a tmpfs of <paramref name="kibibytes"/> KiB over <paramref name="path"/>, creating the folder.</summary>
    public static TmpfsMount? TryMount(string path, int kibibytes, out string whyNot)
    {
        Directory.CreateDirectory(path);
        whyNot = !OperatingSystem.IsLinux() ? "tmpfs mounts are Linux's"
            : !Environment.IsPrivilegedProcess ? "mounting a tmpfs needs root"
            : Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k", "tmpfs", path) ?? "";
        return whyNot.Length == 0 ? new TmpfsMount(path) : null;
    }

    /// <summary>Makes the mount read-only, keeping what it holds.</summary>
    public void RemountReadOnly()
    {
        string? failure = Run("mount", "-o", "remount,ro", Path);
        Assert.True(failure is null, failure);
    }

    /// <summary>Takes up all the space left with a file of its own.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose() => Run("umount", "-l", Path);

    /// <summary>Runs a command; null when it succeeded, else what it said.</summary>
    private static string? Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true };
        try
        {
            using var process = Process.Start(start)!;
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{command} failed: {errors.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{command} cannot be run: {e.Message}";
        }
    }
}
