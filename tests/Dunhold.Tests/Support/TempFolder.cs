using System.Runtime.InteropServices;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Support;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("dunhold-prefs-").FullName;
    }

    public string Path { get; }

    /// <summary>The store file inside the folder.</summary>
    public string PrefsPath => Combine("prefs.json");

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>Makes a named pipe (FIFO) at <paramref name="path"/>: opening it to read waits for a writer.</summary>
    public static void MakeFifo(string path)
    {
        if (Mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed (errno {Marshal.GetLastPInvokeError()})");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>The names of the files in the folder, sorted.</summary>
    public string[] FileNames() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be closing its files; the temp folder is the system's to clean.
        }
    }
}

/// <summary>Keeps every log line.</summary>
internal sealed class ListLog : ILog
{
    public List<string> Lines { get; } = [];

    public void Write(string message) => Lines.Add(message);
}
