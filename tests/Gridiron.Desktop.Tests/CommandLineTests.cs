using Gridiron.Game.Autoplay;
using Gridiron.Game.Services;

namespace Gridiron.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parse_ReadsEveryOption_WhenAllAreGiven()
    {
        var o = CommandLine.Parse(["--seed", "42", "--data-dir", "/tmp/g", "--frames=300", "--screenshot", "shot.png", "--width", "800", "--height", "600"]);
        Assert.Equal(42, o.Seed);
        Assert.Equal("/tmp/g", o.DataDirectory);
        Assert.Equal(300, o.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), o.Screenshot);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.False(o.Headless);
    }

    [Fact]
    public void Parse_GivesDefaults_WhenNothingIsGiven()
    {
        var o = CommandLine.Parse([]);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.EndsWith("Gridiron", o.DataDirectory, StringComparison.Ordinal);
        Assert.True(CommandLine.Parse(["--headless"]).Headless);
        Assert.Null(o.FirstSide);
    }

    [Theory]
    [InlineData("attack", "Offence")]
    [InlineData("defence", "Defence")]
    public void Parse_ForcesTheFirstSide_WhenAsked(string given, string side) =>
        Assert.Equal(side, CommandLine.Parse(["--first-side", given]).FirstSide);

    [Theory]
    [InlineData(AutoplayProfile.Expert, "--autoplay")]
    [InlineData(AutoplayProfile.Expert, "--autoplay", "expert")]
    [InlineData(AutoplayProfile.Novice, "--autoplay", "novice", "--headless")]
    [InlineData(AutoplayProfile.Expert, "--autoplay", "--headless")]
    public void Parse_TakesTheBotsProfile_WhenAutoplayed(AutoplayProfile profile, params string[] args)
    {
        var o = CommandLine.Parse(args);
        Assert.True(o.Autoplay);
        Assert.Equal(profile, o.AutoplayProfile);
        Assert.Equal(args.Contains("--headless"), o.Headless);
        Assert.False(CommandLine.Parse([]).Autoplay);
    }

    [Theory]
    [InlineData("easy", Difficulty.Easy)]
    [InlineData("normal", Difficulty.Normal)]
    [InlineData("hard", Difficulty.Hard)]
    public void Parse_SetsTheLevel_WhenAsked(string given, Difficulty level)
    {
        Assert.Equal(level, CommandLine.Parse(["--difficulty", given]).Difficulty);
        Assert.Null(CommandLine.Parse([]).Difficulty);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--autoplay", "genius")]
    [InlineData("--autoplay", "novice", "expert")]
    [InlineData("--difficulty", "Hard!")]
    [InlineData("--difficulty")]
    [InlineData("--seed")]
    [InlineData("--seed", "many")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--width", "10")]
    [InlineData("--height", "99999")]
    [InlineData("--data-dir", "")]
    [InlineData("--headless=yes")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--first-side", "sideways")]
    [InlineData("seed")]
    [InlineData("--headless", "true")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--seed", "--headless")]
    public void Parse_Refuses_WhenAnOptionIsWrong(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    [Fact]
    public void Parse_ReadsTheFlagsAndAResponseFile_WhenGiven()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "run.rsp");
        File.WriteAllText(file, "--headless\n--autoplay --matches 3\n--verbose\n");

        var o = CommandLine.Parse(["@" + file, "--seed", "-5"]);

        Assert.True(o.Headless && o.Autoplay && o.Verbose);
        Assert.Equal(3, o.Matches);
        Assert.Equal(-5, o.Seed);
        Assert.True(CommandLine.Parse(["--version"]).ShowVersion);
        Assert.True(CommandLine.Parse(["-h"]).ShowHelp);
    }

    [Fact]
    public void Game_PrintsUsageAndExitsTwo_WhenAnOptionIsUnknown()
    {
        var r = Exe.Run(["--no-such-option"], display: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown option '--no-such-option'", r.Err, StringComparison.Ordinal);
        Assert.Contains("Usage:", r.Err, StringComparison.Ordinal);
        Assert.Contains("--data-dir <DIR>", r.Err, StringComparison.Ordinal);
    }
}
