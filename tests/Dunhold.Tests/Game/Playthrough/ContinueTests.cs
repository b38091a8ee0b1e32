/*
 * Starts the game twice, one process after the other, with the same preferences file as the only
 * thing passed between them. The first script plays part of the level and leaves; the test then
 * looks into the file itself, and the second script checks the level as it is found again. The
 * order is fixed, as the second run needs what the first has saved.
 */
using Dunhold.Game.Common;
using Dunhold.Platform.Services;
using Xunit.Abstractions;
using static Dunhold.Tests.Game.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Game.Playthrough;

/// <summary>
/// A run left half-way through the pause menu, continued by a second start of the game on the
/// same store: the real executable twice, as a player would quit and come back.
/// </summary>
public sealed class ContinueTests(ITestOutputHelper output)
{
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromSeconds(120);

    [Fact]
    public void A_run_left_through_the_pause_menu_is_found_as_it_was_left()
    {
        using var folder = new TempFolder();
        var prefs = folder.PrefsPath;

        var first = GameProcess.Run(ProcessLimit, "--headless", "--scene", "4", "--script", PathOf("continue-leave.txt"),
            "--prefs", prefs, "--log", folder.Combine("first.log"));
        output.WriteLine($"continue-leave.txt: {first.Elapsed.TotalSeconds:0.0} s of wall time");
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.True(first.Elapsed < WallLimit, $"the first visit took {first.Elapsed}");

        // Opened only after the first process has ended, so it sees what was really written to
        // disk.
        var saved = new FilePreferences(prefs, new ListLog());
        foreach (var marker in new[] { PrefKeys.OpenedGreenDoor, PrefKeys.OpenedRedDoor, PrefKeys.OpenedBlueDoor, PrefKeys.TuredOffFireUp, PrefKeys.TankDidMove })
            Assert.Equal(1, saved.GetInt(marker));
        Assert.True(saved.HasKey(PrefKeys.WrenchPosition.X));
        // The orange door must still be unopened, which shows that the run was left part-way.
        Assert.False(saved.HasKey(PrefKeys.OpenedOrangeDoor));

        var second = GameProcess.Run(ProcessLimit, "--headless", "--scene", "4", "--script", PathOf("continue-check.txt"),
            "--prefs", prefs, "--log", folder.Combine("second.log"));
        output.WriteLine($"continue-check.txt: {second.Elapsed.TotalSeconds:0.0} s of wall time");
        Assert.True(second.ExitCode == 0, second.Errors);
        Assert.True(second.Elapsed < WallLimit, $"the second visit took {second.Elapsed}");
    }
}
