/*
 * Tests the command line in two stages: what the options are read into, and what the program then
 * does with them. CommandLineTests calls CommandLine.Parse alone and looks at the values or at
 * Error. ProgramTests goes through Program.Run with text writers in place of the console and
 * compares exit codes and printed text: 2 for options that are refused, 1 for a missing display or
 * an unusable data folder, 0 for a completed run. Each of its tests has its own writers and folder
 * path, because xUnit creates a new instance for every test case.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using Xunit;

namespace MakeoverRun.Game.Tests.Window;

[Collection(WindowCollection.Name)]
public class CommandLineTests
{
    /// <summary>
    /// Each group parses one accepted line, checks that Error is null and then reads the values.
    /// Options that were not given stay null, as Jobs shows, so a caller can tell "not asked for"
    /// from a number.
    /// </summary>
    [Fact]
    public void GoodOptionsAreRead()
    {
        var cl = CommandLine.Parse(new[] { "--data-dir", "/tmp/d", "--reset-progress", "--size", "540x960", "--screenshot", "a.png", "--frames", "30" });
        Assert.Null(cl.Error);
        Assert.Equal("/tmp/d", cl.DataDir);
        Assert.True(cl.ResetProgress);
        Assert.Equal((540, 960), (cl.Width!.Value, cl.Height!.Value));
        Assert.Equal("a.png", cl.ScreenshotPath);
        Assert.Equal(30, cl.ScreenshotFrames);

        // Mixes the --name=value form with the --name value form in one line; both must lead to
        // the same properties.
        var eq = CommandLine.Parse(new[] { "--size=360x640", "--headless", "--autoplay=3", "--level", "7" });
        Assert.Null(eq.Error);
        Assert.Equal(360, eq.Width);
        Assert.True(eq.Headless);
        Assert.Equal(3, eq.Autoplay);
        Assert.Equal(7, eq.Level);

        // With no --frames the screenshot is taken after 120 frames.
        Assert.Equal(120, CommandLine.Parse(new[] { "--screenshot", "x.png" }).ScreenshotFrames);

        // Without --headless the bot plays in the window, as a demo.
        var demo = CommandLine.Parse(new[] { "--autoplay", "2", "--level", "3" });
        Assert.Null(demo.Error);
        Assert.False(demo.Headless);
        Assert.Equal((2, 3), (demo.Autoplay!.Value, demo.Level!.Value));
        // A designer's options: any level in the window, reload on change, record and replay.
        var design = CommandLine.Parse(new[] { "--level", "12", "--watch" });
        Assert.Null(design.Error);
        Assert.Equal((12, true), (design.Level, design.Watch));
        var rec = CommandLine.Parse(new[] { "--headless", "--autoplay", "3", "--record=run.rec" });
        Assert.Null(rec.Error);
        Assert.Equal("run.rec", rec.RecordPath);
        // --jobs without a count takes one host per core; before another option too.
        Assert.Equal(Environment.ProcessorCount, CommandLine.Parse(new[] { "--headless", "--autoplay", "3", "--jobs" }).Jobs);
        // The word after --jobs is another option here, so it must not be used up as the count:
        // --autoplay still has to receive its 3.
        Assert.Equal(Environment.ProcessorCount, CommandLine.Parse(new[] { "--headless", "--jobs", "--autoplay", "3" }).Jobs);
        Assert.Equal(4, CommandLine.Parse(new[] { "--headless", "--autoplay", "3", "--jobs", "4" }).Jobs);
        Assert.Equal(2, CommandLine.Parse(new[] { "--headless", "--autoplay", "3", "--jobs=2" }).Jobs);
        Assert.Null(CommandLine.Parse(new[] { "--headless", "--autoplay", "3" }).Jobs);
        var play = CommandLine.Parse(new[] { "--replay", "run.rec", "--data-dir", "/tmp/d" });
        Assert.Null(play.Error);
        Assert.Equal("run.rec", play.ReplayPath);
    }

    /// <summary>
    /// The first string is a fragment that Error must contain, and the rest of the row is the
    /// command line. Several rows share a fragment on purpose: "--frames 0" and "--frames ten" are
    /// refused alike, and so are a zero, a negative and a far too large width. In "--replay
    /// --headless" the second option must not be taken for the file name.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("Unknown option 'play'", "play")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--size needs WxH", "--size")]
    [InlineData("is not WxH", "--size", "540")]
    [InlineData("is not WxH", "--size", "0x960")]
    [InlineData("is not WxH", "--size", "-5x960")]
    [InlineData("is not WxH", "--size", "99999x10")]
    [InlineData("is not WxH", "--size", "axb")]
    [InlineData("--screenshot needs a file name", "--screenshot")]
    [InlineData("should end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--frames needs a whole number", "--screenshot", "a.png", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--screenshot", "a.png", "--frames", "ten")]
    [InlineData("--frames goes with --screenshot", "--frames", "10")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("cannot be used together", "--autoplay", "3", "--screenshot", "a.png")]
    [InlineData("--balance is used with", "--balance", "out")]
    [InlineData("--autoplay needs a number", "--headless", "--autoplay", "x")]
    [InlineData("--replay and --record cannot be used together", "--replay", "a.rec", "--record", "b.rec")]
    [InlineData("--replay takes the levels", "--headless", "--replay", "a.rec", "--autoplay", "2")]
    [InlineData("--replay takes the levels", "--replay", "a.rec", "--level", "2")]
    [InlineData("--replay takes the levels", "--replay", "a.rec", "--reset-progress")]
    [InlineData("--screenshot cannot be used with --replay", "--replay", "a.rec", "--screenshot", "a.png")]
    [InlineData("--watch changes levels under a run", "--watch", "--record", "a.rec")]
    [InlineData("--watch changes levels under a run", "--watch", "--replay", "a.rec")]
    [InlineData("--record needs a file", "--record")]
    [InlineData("--replay needs a recording file", "--replay", "--headless")]
    [InlineData("--level needs a level number", "--level", "x")]
    [InlineData("--jobs needs a number of hosts", "--headless", "--autoplay", "3", "--jobs", "0")]
    [InlineData("--jobs needs a number of hosts", "--headless", "--autoplay", "3", "--jobs", "many")]
    [InlineData("--jobs is used with --headless --autoplay", "--headless", "--jobs", "2")]
    [InlineData("--jobs is used with --headless --autoplay", "--autoplay", "2", "--jobs", "2")]
    [InlineData("cannot be used with --record or --replay", "--headless", "--autoplay", "2", "--jobs", "2", "--record", "a.rec")]
    [InlineData("--level needs a level number", "--headless", "--autoplay", "1", "--level", "0")]
    public void BadOptionsAreNamed(string message, params string[] args)
    {
        var cl = CommandLine.Parse(args);
        Assert.NotNull(cl.Error);
        Assert.Contains(message, cl.Error);
    }
}

/// <summary>The program end to end without a window: exit codes and what it prints.</summary>
public class ProgramTests : IDisposable
{
    /// <summary>
    /// Text adds up over all Run calls of one test, so a test that runs the program twice has to
    /// clear a writer before it checks the second answer.
    /// </summary>
    private readonly StringWriter _out = new(), _err = new();
    /// <summary>
    /// Only a path: the constructor creates nothing there. The random part keeps runs apart, and
    /// one test puts a file at this path instead of a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-program-" + Guid.NewGuid().ToString("N"));

    private int Run(params string[] args) => Program.Run(args, _out, _err);

    /// <summary>
    /// Refused options must explain themselves on the error writer, while help goes to the normal
    /// one.
    /// </summary>
    [Theory]
    [InlineData(2, "--nope")]
    [InlineData(2, "--size", "big")]
    [InlineData(0, "--help")]
    public void ExitCodes(int code, params string[] args)
    {
        Assert.Equal(code, Run(args));
        if (code == 2) Assert.False(string.IsNullOrWhiteSpace(_err.ToString()));
        else Assert.Contains("--screenshot FILE", _out.ToString());
    }

    [Fact]
    public void AutoplayHandsTheLevelsToItsRunner()
    {
        (int levels, int? start)? got = null;
        // Takes the place of real play: it notes what it was given and returns 0 at once. If the
        // program never called it, got would stay null and the last check would fail.
        HeadlessHooks.AutoplayRunner runner = (host, levels, start, output) => { got = (levels, start); output.Write("{}"); return 0; };
        Assert.Equal(0, Program.Run(new[] { "--headless", "--autoplay", "4", "--level", "2", "--data-dir", _dir }, _out, _err, runner));
        // The cast makes the tuple's second part an int?, the type in which the runner receives
        // the start level.
        Assert.Equal((4, (int?)2), got);
    }

    [Fact]
    public void WithoutADisplayTheWindowIsNotOpenedAndTheExitCodeIsNotZero()
    {
        // Environment variables belong to the whole process, so the old values are kept here and
        // put back in the finally block, even when a check fails. Setting null removes a variable.
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            // Without --headless the run needs a window, and with both variables gone it must end
            // with code 1.
            Assert.Equal(1, Run("--data-dir", _dir));
            var err = _err.ToString().Trim();
            Assert.Equal(DisplayCheck.NoDisplayMessage, err);
            Assert.Contains("--headless", err);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void HeadlessRunsTheConfiguredGameForTheFramesAsked()
    {
        // Here --frames sets the length of the headless run and is accepted without --screenshot;
        // without --headless the same option alone is refused.
        Assert.Equal(0, Run("--headless", "--frames", "30", "--data-dir", _dir));
        Assert.DoesNotContain("Exception", _err.ToString());
    }

    [Fact]
    public void ResetProgressForgetsStoredValuesButKeepsTheFolderUsable()
    {
        // The block disposes of this host before the program opens the same folder, so the value
        // has been stored and the two hosts do not overlap.
        using (var host = new GameHost(new GameHostOptions { DataDirectory = _dir }))
        {
            host.Settings.SetInt("CurrentLevel", 9);
            host.RunFrame();
        }
        Assert.Equal(0, Run("--headless", "--frames", "1", "--reset-progress", "--data-dir", _dir));
        Assert.Contains("reset", _out.ToString());
        // A fresh host reads the folder again, which shows both that the key is gone and that the
        // folder still opens. It is disposed of when the method ends, before Dispose deletes the
        // folder.
        using var after = new GameHost(new GameHostOptions { DataDirectory = _dir });
        Assert.False(after.Settings.HasKey("CurrentLevel"));
    }

    [Fact]
    public void AnUnusableDataFolderIsReported()
    {
        // A plain file at the path means that no folder of that name can be created.
        File.WriteAllText(_dir, "not a folder");
        Assert.Equal(1, Run("--headless", "--frames", "1", "--data-dir", _dir));
        Assert.Contains("cannot be used", _err.ToString());
        // The player named a folder; the runtime's "The file ... already exists" would confuse them.
        Assert.Contains("a file of that name is in the way", _err.ToString());
        Assert.DoesNotContain("The file", _err.ToString());
    }

    [Fact]
    public void VersionAndHelpAreAnswered()
    {
        Assert.Equal(0, Run("--version"));
        // The pattern is tied to both ends, so the version line must be the whole output.
        Assert.Matches(@"^Makeover Run \d+\.\d+\.\d+\s*$", _out.ToString());
        // Otherwise the checks on the help text would also search the version line.
        _out.GetStringBuilder().Clear();
        Assert.Equal(0, Run("--help"));
        Assert.Contains("--frames", _out.ToString());
        Assert.Contains("--version", _out.ToString());
    }

    /// <summary>
    /// The path may hold a folder, a file or nothing, depending on the test. An IOException, such
    /// as from a file still in use, leaves the remains behind instead of failing a test that has
    /// passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
            else if (File.Exists(_dir)) File.Delete(_dir);
        }
        catch (IOException) { }
    }
}
