/*
 * Checks the script runner on two levels: how one line splits into words, and how whole scripts
 * end. Tokenize is called directly, while Run puts a script through an engine on a headless host
 * and hands back the exit code, the error text and the frame count for the tests to compare.
 */
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Hosting;

public sealed class ScriptRunnerTests
{
    [Theory]
    [InlineData("press Resume", new[] { "press", "Resume" })]
    [InlineData("expect-text Timer \"09:59\"", new[] { "expect-text", "Timer", "09:59" })]
    [InlineData("expect-log \"a \\\"quoted\\\" word\"", new[] { "expect-log", "a \"quoted\" word" })]
    [InlineData("expect-text Name \"\"", new[] { "expect-text", "Name", "" })]
    public void Tokenize_groups_quoted_words(string line, string[] words) =>
        Assert.Equal(words, ScriptRunner.Tokenize(line));

    /// <summary>
    /// Each call builds its own engine, preferences and error writer, so no case sees what another
    /// left behind. The trim drops the line end, which lets a test compare the message exactly.
    /// </summary>
    private static (int Exit, string Errors, int Frames) Run(string script)
    {
        var engine = new Dunhold.Platform.Hosting.Engine(new EngineServices { Preferences = new MemoryPreferences() });
        var errors = new StringWriter();
        var runner = new ScriptRunner(script, "t", ".", null, errors);
        var host = new HeadlessHost(engine);
        var exit = host.Run(runner, 10_000);
        return (exit, errors.ToString().Trim(), (int)engine.Clock.FrameCount);
    }

    /// <summary>
    /// Lines count from 1, and blank and comment lines count too: the second script fails on its
    /// third line.
    /// </summary>
    [Theory]
    [InlineData("frames 3\nbogus", "script:2: unknown command \"bogus\"")]
    [InlineData("\n# comment\nexpect-scene 2", "script:3: scene -1 is running, not 2")]
    [InlineData("wait", "script:1: usage: wait SECONDS")]
    [InlineData("wait soon", "script:1: SECONDS must be a number, not \"soon\"")]
    [InlineData("press Nothing", "script:1: no object named \"Nothing\"")]
    [InlineData("expect-log \"open", "script:1: a quoted argument is not closed")]
    [InlineData("close-advert", "script:1: no advert is showing")]
    public void A_failing_command_ends_the_run_with_its_line(string script, string error)
    {
        var (exit, errors, _) = Run(script);
        Assert.Equal(1, exit);
        Assert.Equal(error, errors);
    }

    [Fact]
    public void Waits_count_frames_and_a_finished_script_exits_zero()
    {
        var (exit, errors, frames) = Run("frames 10\nwait 1\nquit\nbogus");
        Assert.Equal(0, exit);
        Assert.Equal("", errors);
        // The wait of one second comes to 60 frames. Had the line after quit been run, the exit
        // code would be 1.
        Assert.Equal(1 + 10 + 60, frames);
    }
}
