using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dunhold.Tests.Executable;

/// <summary>The build to hand out, published as the README publishes it: what a player runs and nothing else, and it runs from its folder.</summary>
public sealed class PublishTests
{
    [SkippableFact]
    public void The_published_folder_holds_no_debug_files_and_runs_from_there()
    {
        using var folder = new TempFolder();
        var output = Publish(folder, "linux-x64");

        var files = Directory.GetFiles(output, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(output, f)).ToList();
        Assert.DoesNotContain(files, f => Path.GetExtension(f) == ".pdb" || Path.GetFileNameWithoutExtension(f) == "createdump");
        Assert.Contains("dunhold.desktop", files);
        Assert.Contains("DejaVuSans-LICENSE.txt", files);

        var version = Run(Path.Combine(output, "dunhold"), TimeSpan.FromMinutes(1), "--version");
        Assert.True(version.ExitCode == 0, version.Errors);
        Assert.StartsWith("dunhold ", version.Output);
    }

    /// <summary>
    /// The Windows build: a windowed program (no console window of its own), with the game's icon in its
    /// executable, and the font's licence beside it.
    /// </summary>
    [SkippableFact]
    public void The_windows_build_is_a_windowed_program_with_the_games_icon()
    {
        using var folder = new TempFolder();
        var output = Publish(folder, "win-x64");

        Assert.True(File.Exists(Path.Combine(output, "DejaVuSans-LICENSE.txt")));
        var exe = File.ReadAllBytes(Path.Combine(output, "dunhold.exe"));
        var header = BitConverter.ToInt32(exe, 0x3C);
        const int WindowsGui = 2;
        Assert.Equal(WindowsGui, BitConverter.ToUInt16(exe, header + 24 + 68));
        var icon = Dunhold.Window.IconFile.Read(File.ReadAllBytes(Path.Combine(GameProcess.RepositoryRoot, "src", "Dunhold", "dunhold.ico")));
        Assert.Equal(Dunhold.Window.IconFile.Sizes, icon.Select(p => p.Size));
        foreach (var (size, png) in icon)
            Assert.True(exe.AsSpan().IndexOf(png) > 0, $"the executable lacks the icon's {size}-pixel picture");
    }

    /// <summary>The interface's font travels inside the game: a TrueType file, whatever the system has.</summary>
    [Fact]
    public void The_game_carries_its_font()
    {
        var font = Dunhold.Rendering.TextPainter.FontData();
        Assert.True(font.Length > 100_000);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, font[..4]);
    }

    /// <summary>Publishes the build for <paramref name="runtime"/> into <paramref name="folder"/>, as the README does; returns its folder.</summary>
    private static string Publish(TempFolder folder, string runtime)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64, "the test publishes from linux-x64");
        var output = folder.Combine(runtime);
        var publish = Run(GameProcess.DotnetHost(), TimeSpan.FromMinutes(5),
            "publish", Path.Combine(GameProcess.RepositoryRoot, "src", "Dunhold"), "-c", "Release", "-r", runtime, "-o", output, "--disable-build-servers");
        Assert.True(publish.ExitCode == 0, publish.Output + publish.Errors);
        return output;
    }

    /// <summary>Runs a program to its end. The build's own variables of the test run are left out, so a nested build starts fresh.</summary>
    private static GameProcess.Result Run(string program, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList()) start.Environment.Remove(name);
        // Without a display the publish leaves the icon to be drawn later, as the README says.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return GameProcess.RunProgram(start, timeout);
    }
}
