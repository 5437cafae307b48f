/*
 * Pins down how command-line arguments become game options and how wrong ones are refused. Most
 * tests call CommandLine.Parse directly and look at the options it returns or at the message of
 * the UsageException it throws. Tests that need response files write them into a temporary folder
 * of their own and pass the path behind an @. The two tests at the end start the built game as a
 * child process, to see that a refusal reaches the player as exit code 2 with an explanation on
 * standard error.
 */
using Gridiron.Game.Autoplay;
using Gridiron.Game.Services;

namespace Gridiron.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parse_ReadsEveryOption_WhenAllAreGiven()
    {
        // Both spellings of a value are mixed here: --seed 42 as two arguments and --frames=300 as
        // one.
        var o = CommandLine.Parse(["--seed", "42", "--data-dir", "/tmp/g", "--frames=300", "--screenshot", "shot.png", "--width", "800", "--height", "600"]);
        Assert.Equal(42, o.Seed);
        Assert.Equal("/tmp/g", o.DataDirectory);
        Assert.Equal(300, o.Frames);
        // A relative path comes back absolute, resolved against the current directory.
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
        // Only the end is compared, because the part before it depends on the user and the
        // platform.
        Assert.EndsWith("Gridiron", o.DataDirectory, StringComparison.Ordinal);
        Assert.True(CommandLine.Parse(["--headless"]).Headless);
        Assert.Null(o.FirstSide);
        Assert.Null(o.Slot);
        Assert.Equal(3, CommandLine.Parse(["--slot", "3"]).Slot);
    }

    [Theory]
    [InlineData("attack", "Offence")]
    [InlineData("defence", "Defence")]
    public void Parse_ForcesTheFirstSide_WhenAsked(string given, string side) =>
        Assert.Equal(side, CommandLine.Parse(["--first-side", given]).FirstSide);

    /// <summary>
    /// The profile after --autoplay is optional and defaults to Expert. In the last row the next
    /// argument is itself an option, so it must be read as --headless and not as a profile name.
    /// </summary>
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
        // The expected value comes from the row itself, so one body serves the rows with and
        // without --headless.
        Assert.Equal(args.Contains("--headless"), o.Headless);
        Assert.False(CommandLine.Parse([]).Autoplay);
    }

    /// <summary>
    /// Asking for auto leaves Difficulty null and sets AutoDifficulty instead. A null level
    /// therefore means "auto" or "not given", and only the flag tells the two apart.
    /// </summary>
    [Theory]
    [InlineData("normal", Difficulty.Normal, false)]
    [InlineData("pro", Difficulty.Pro, false)]
    [InlineData("legend", Difficulty.Legend, false)]
    [InlineData("auto", null, true)]
    public void Parse_SetsTheLevel_WhenAsked(string given, Difficulty? level, bool auto)
    {
        var o = CommandLine.Parse(["--difficulty", given]);
        Assert.Equal(level, o.Difficulty);
        Assert.Equal(auto, o.AutoDifficulty);
        Assert.Null(CommandLine.Parse([]).Difficulty);
        Assert.False(CommandLine.Parse([]).AutoDifficulty);
    }

    /// <summary>
    /// Each row breaks one rule: an unknown name, a missing or malformed value, a number out of
    /// range, a value given to a flag, a bare word, or options that exclude each other. In the rows
    /// ending in --headless after --data-dir or --seed, the option name must not be swallowed as
    /// the missing value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--autoplay", "genius")]
    [InlineData("--autoplay", "novice", "expert")]
    [InlineData("--difficulty", "Hard!")]
    [InlineData("--difficulty", "easy")]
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
        // The second line holds an option pair next to another option, so the file must be split
        // at spaces as well as at line ends.
        File.WriteAllText(file, "--headless\n--autoplay --matches 3\n--verbose\n");

        // A value may start with a single dash: -5 is a seed here, whereas --headless in the same
        // place is refused.
        var o = CommandLine.Parse(["@" + file, "--seed", "-5"]);

        Assert.True(o.Headless && o.Autoplay && o.Verbose);
        Assert.Equal(3, o.Matches);
        Assert.Equal(-5, o.Seed);
        Assert.True(CommandLine.Parse(["--version"]).ShowVersion);
        Assert.True(CommandLine.Parse(["-h"]).ShowHelp);
    }

    public static TheoryData<string, string> BadResponseFiles => new()
    {
        // what the response files hold ("self" names the file itself, "a" and "b" name each other), what the one line says
        { "self", "names itself" },
        { "ring", "name each other" },
        { "folder", "is a folder, not a response file" },
        { "binary", "is not a text file of options" },
        { "deep", "nest more than 8 deep" },
    };

    /// <summary>
    /// The kind picks the files to build in the switch below. A new kind needs its own case, since
    /// any name without one builds the deep chain.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadResponseFiles))]
    public void ResponseFile_ThatCannotBeRead_IsAUsageErrorOfOneLine(string kind, string says)
    {
        using var dir = new TempDir();
        var a = Path.Combine(dir.Path, "a.rsp");
        var b = Path.Combine(dir.Path, "b.rsp");
        switch (kind)
        {
            case "self":
                File.WriteAllText(a, "--headless\n@" + a + "\n");
                break;
            case "ring":
                File.WriteAllText(a, "@" + b);
                File.WriteAllText(b, "--verbose @" + a);
                break;
            case "folder":
                Directory.CreateDirectory(a);
                break;
            case "binary":
                File.WriteAllBytes(a, [0x7F, 0x45, 0x4C, 0x46, 0x02, 0x01, 0x1B, 0x5B, 0x32, 0x4A, 0x00]);
                break;
            default:
                // Builds 0.rsp to 11.rsp, each naming the next, and closes the chain with a real
                // option in 12.rsp. No file is missing and none repeats, so only the depth can be
                // the reason for the refusal.
                for (var i = 0; i < 12; i++)
                {
                    File.WriteAllText(Path.Combine(dir.Path, $"{i}.rsp"), $"@{Path.Combine(dir.Path, $"{i + 1}.rsp")}");
                }

                File.WriteAllText(Path.Combine(dir.Path, "12.rsp"), "--headless");
                a = Path.Combine(dir.Path, "0.rsp");
                break;
        }

        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(["@" + a]));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        // Line breaks are control characters too, so this also proves that the message is a single
        // line.
        Assert.DoesNotContain(e.Message, static c => char.IsControl(c));
    }

    /// <summary>
    /// Numbers too large for an int, even for 64 bits, must get the range message, while "two" gets
    /// the one about whole numbers. In the last row the escape character is shown as a question
    /// mark, so the quoted value cannot steer the terminal.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "/tmp/a\0b", "no path can hold")]
    [InlineData("--screenshot", "shot\0.png", "no path can hold")]
    [InlineData("--seed", "99999999999", "between -2147483648 and 2147483647")]
    [InlineData("--width", "-99999999999999999999", "between 320 and 16384")]
    [InlineData("--slot", "4", "--slot must be between 1 and 3, not 4")]
    [InlineData("--slot", "two", "--slot needs a whole number")]
    [InlineData("--difficulty", "\u001b[2Jhard", "'?[2Jhard'")]
    public void Value_BeyondWhatItCanBe_SaysWhatIsWrong(string option, string value, string says)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse([option, value]));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(e.Message, static c => char.IsControl(c));
    }

    [Fact]
    public void Game_ExitsTwoWithOneLine_WhenAResponseFileNamesItself()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "self.rsp");
        File.WriteAllText(file, "@" + file);

        var r = Exe.Run(["@" + file], display: false);

        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("Gridiron: the response file", r.Err, StringComparison.Ordinal);
        // Lines of a .NET stack trace start this way, so finding none shows that the exception did
        // not escape as a crash.
        Assert.DoesNotContain("   at ", r.Err, StringComparison.Ordinal);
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
