using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>Every log line on the console, not only warnings, errors and the bot's summary.</summary>
    public bool Verbose { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    // The user's settings folder even before it exists (a fresh account has no ~/.config yet); without DoNotVerify the
    // runtime answers "" there, and the career would land in whatever folder the game was started from.
    public string DataDirectory { get; init; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Gridiron");

    /// <summary>The career slot to play, 1 to 3; null opens the one played last.</summary>
    public int? Slot { get; init; }

    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; init; }

    /// <summary>A PNG written after the last frame.</summary>
    public string? Screenshot { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Headless { get; init; }

    /// <summary>The autoplay bot plays instead of the person at the window.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: who the bot plays like.</summary>
    public AutoplayProfile AutoplayProfile { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the bot calls no plays and makes no moves, as the game was played before them.</summary>
    public bool NoCalls { get; init; }

    /// <summary>With <see cref="Autoplay"/>: exit after this many matches; null plays on.</summary>
    public int? Matches { get; init; }

    /// <summary>The side of every match's first play ("Offence" or "Defence"); null draws it, as the game does.</summary>
    public string? FirstSide { get; init; }

    /// <summary>The level of challenge of every match; null takes the player's setting (Normal headless, where none are kept).</summary>
    public Difficulty? Difficulty { get; init; }

    /// <summary>Every match follows the career's level by Auto's rule, whatever the settings say.</summary>
    public bool AutoDifficulty { get; init; }

    /// <summary>The folder of the game's content; null reads the one beside the game.</summary>
    public string? ContentDirectory { get; init; }
}

/// <summary>A command line that cannot be run; the message says why.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>
/// Reads the command line with System.CommandLine: its tokenizer knows an option from a value (so
/// <c>--data-dir --headless</c> is a missing folder, not a folder named "--headless"), reads <c>@file</c> response
/// files and writes the help; the values' checks and messages are the game's own.
/// </summary>
internal static class CommandLine
{
    // The --difficulty value that follows the results rather than fixing a level.
    private const string autoWord = "Auto";

    /// <summary>Reads <paramref name="args"/>, or says in a <see cref="UsageException"/> what is wrong with them.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var d = new Definition();
        var r = d.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = ReadResponseFile });

        // The library lets an option that needs a value take the next word whatever it is; an option's name is never
        // meant as one ("--data-dir --headless" forgot the folder).
        for (var i = 1; i < r.Tokens.Count; i++)
        {
            if (r.Tokens[i].Type == TokenType.Argument && d.IsOptionName(r.Tokens[i].Value) && r.Tokens[i - 1].Type == TokenType.Option)
            {
                throw new UsageException($"{Shown(r.Tokens[i - 1].Value)} needs a value, not the option '{Shown(r.Tokens[i].Value)}'");
            }
        }

        if (r.UnmatchedTokens.Count > 0)
        {
            var token = r.UnmatchedTokens[0];
            throw new UsageException(token.StartsWith('-') ? $"unknown option '{Shown(token)}'" : $"unexpected argument '{Shown(token)}'");
        }

        if (r.Errors.Count > 0)
        {
            throw new UsageException(Shown(r.Errors[0].Message, 300));
        }

        var defaults = new DesktopOptions();
        var result = new DesktopOptions
        {
            ShowHelp = r.GetResult(d.Help) is not null,
            ShowVersion = r.GetValue(d.Version),
            Verbose = r.GetValue(d.Verbose),
            Seed = r.GetResult(d.Seed) is null ? defaults.Seed : r.GetValue(d.Seed),
            DataDirectory = r.GetValue(d.DataDirectory) ?? defaults.DataDirectory,
            Slot = r.GetValue(d.Slot),
            Frames = r.GetValue(d.Frames),
            Screenshot = r.GetValue(d.Screenshot),
            Width = r.GetResult(d.Width) is null ? defaults.Width : r.GetValue(d.Width),
            Height = r.GetResult(d.Height) is null ? defaults.Height : r.GetValue(d.Height),
            ContentDirectory = r.GetValue(d.ContentDirectory),
            Headless = r.GetValue(d.Headless),
            Autoplay = r.GetResult(d.Autoplay) is not null,
            AutoplayProfile = r.GetValue(d.Autoplay) ?? AutoplayProfile.Expert,
            Matches = r.GetValue(d.Matches),
            NoCalls = r.GetValue(d.NoCalls),
            FirstSide = r.GetValue(d.FirstSide),
            Difficulty = Enum.TryParse<Difficulty>(r.GetValue(d.Difficulty), out var level) ? level : null,
            AutoDifficulty = r.GetValue(d.Difficulty) == autoWord,
        };

        if (result.Screenshot is not null && result.Headless)
        {
            throw new UsageException("--screenshot needs a window; it cannot be combined with --headless");
        }

        if (result.Matches is not null && !result.Autoplay)
        {
            throw new UsageException("--matches counts the bot's matches; it needs --autoplay");
        }

        if (result.NoCalls && !result.Autoplay)
        {
            throw new UsageException("--no-calls tells the bot how to play; it needs --autoplay");
        }

        return result;
    }

    /// <summary>How deep response files may name further response files.</summary>
    public const int MaxResponseDepth = 8;

    /// <summary>The largest response file read: a command line, not a data file.</summary>
    public const int MaxResponseBytes = 64 * 1024;

    /// <summary>A word from the command line as a message may show it: control characters as '?', a long one cut.</summary>
    public static string Shown(string word, int max = 80)
    {
        ArgumentNullException.ThrowIfNull(word);
        var clean = string.Concat(word.Select(static c => char.IsControl(c) ? '?' : c));
        return clean.Length <= max ? clean : clean[..max] + "…";
    }

    // @FILE is read here, not by the library: a file that names itself, or a ring of files, is refused rather than
    // expanded for ever, and a folder, a binary file or a path no file can have is a usage error like any other.
    private static bool ReadResponseFile(string name, out IReadOnlyList<string>? tokens, out string? error)
    {
        var expanded = new List<string>();
        error = Expand(name, expanded, []);
        tokens = error is null ? expanded : null;
        return error is null;
    }

    private static string? Expand(string name, List<string> into, List<string> chain)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || name.Contains('\0', StringComparison.Ordinal))
        {
            return $"@{Shown(name)}: no file can have that name";
        }

        var full = Path.GetFullPath(name);
        if (chain.Contains(full, StringComparer.Ordinal))
        {
            return chain[^1] == full
                ? $"the response file {Shown(full)} names itself"
                : $"the response files {string.Join(" and ", chain.Skip(chain.IndexOf(full)).Select(c => Shown(c)))} name each other";
        }

        if (chain.Count >= MaxResponseDepth)
        {
            return $"response files nest more than {MaxResponseDepth} deep, at {Shown(full)}";
        }

        if (Directory.Exists(full))
        {
            return $"@{Shown(name)} is a folder, not a response file";
        }

        byte[] bytes;
        try
        {
            if (new FileInfo(full).Length > MaxResponseBytes)
            {
                return $"the response file {Shown(full)} is larger than {MaxResponseBytes / 1024} KB; it is not a command line";
            }

            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return $"response file not found: {Shown(full)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the response file {Shown(full)} cannot be read ({Shown(e.Message, 160)})";
        }

        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            text = "\0";
        }

        if (text.Any(static c => char.IsControl(c) && c is not ('\n' or '\r' or '\t')))
        {
            return $"the response file {Shown(full)} is not a text file of options";
        }

        chain.Add(full);
        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#'))
            {
                continue;
            }

            foreach (var word in Words(trimmed))
            {
                var error = word.Length > 1 && word[0] == '@' ? Expand(word[1..], into, chain) : null;
                if (error is not null)
                {
                    return error;
                }

                if (word.Length <= 1 || word[0] != '@')
                {
                    into.Add(word);
                }
            }
        }

        chain.RemoveAt(chain.Count - 1);
        return null;
    }

    // The words of a line, split at spaces, a double-quoted part kept whole.
    private static IEnumerable<string> Words(string line)
    {
        var word = new System.Text.StringBuilder();
        var quoted = false;
        var any = false;
        foreach (var c in line)
        {
            if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any)
                {
                    yield return word.ToString();
                }

                word.Clear();
                any = false;
            }
            else
            {
                word.Append(c);
                any = true;
            }
        }

        if (any)
        {
            yield return word.ToString();
        }
    }

    /// <summary>The help text: how to start the game and every option.</summary>
    public static string Usage()
    {
        var d = new Definition();
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        d.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString().TrimEnd();
    }

    // Built on demand (start-up only) so the options need no static state.
    private sealed class Definition
    {
        public Definition()
        {
            // The library's own --version prints the bare number; the game says its name with it.
            Root.Options.Remove(Root.Options.OfType<VersionOption>().Single());
            Help = Root.Options.OfType<HelpOption>().Single();
            Root.Options.Add(Version);
            foreach (var o in new Option[] { Seed, DataDirectory, Slot, Frames, Screenshot, Width, Height, ContentDirectory, Headless, Autoplay, Matches, NoCalls, FirstSide, Difficulty, Verbose })
            {
                Root.Options.Add(o);
            }
        }

        public RootCommand Root { get; } = new("Gridiron: an American-football plays game. Options may also be read from a file: Gridiron @FILE.")
        {
            HelpName = "Gridiron",
        };

        public HelpOption Help { get; }

        public bool IsOptionName(string word)
        {
            foreach (var o in Root.Options)
            {
                if (o.Name == word || o.Aliases.Contains(word))
                {
                    return true;
                }
            }

            return false;
        }

        public Option<bool> Version { get; } = Flag("--version", "print the game's version and exit");

        public Option<int> Seed { get; } = Int("--seed", "N", "seed of the game's random source", int.MinValue);

        public Option<string?> DataDirectory { get; } = FullPath("--data-dir", "DIR", "folder for preferences, log and records (default: the user's application data/Gridiron)");

        public Option<int?> Slot { get; } = new("--slot")
        {
            HelpName = "N",
            Description = "play the career in slot N (1, 2 or 3) of the data folder (default: the one played last)",
            CustomParser = a => (int?)IntValue(a, "--slot", 1, Game.League.Careers.CareerSlots.Count),
        };

        public Option<long?> Frames { get; } = new("--frames")
        {
            HelpName = "N",
            Description = "exit after N frames",
            CustomParser = a => IntValue(a, "--frames", 1, int.MaxValue),
        };

        public Option<string?> Screenshot { get; } = FullPath("--screenshot", "FILE", "write a PNG of the last frame to FILE");

        public Option<int> Width { get; } = Int("--width", "W", "window width in pixels (default 1280)", 320, 16384);

        public Option<int> Height { get; } = Int("--height", "H", "window height in pixels (default 720)", 200, 16384);

        public Option<string?> ContentDirectory { get; } = FullPath("--content-dir", "DIR", "folder of the game's content files (default: content/ beside the game)");

        public Option<bool> Headless { get; } = Flag("--headless", "run without a window, as fast as possible on a 60 fps clock");

        public Option<AutoplayProfile?> Autoplay { get; } = new("--autoplay")
        {
            HelpName = "expert|novice",
            Description = "let the bot play (menu, matches, interstitial) and print a summary at exit; expert (the default) reads the exact world, novice plays late and loosely, as a new player might",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = a => Word<AutoplayProfile?>(a, "--autoplay", "expert", ("expert", AutoplayProfile.Expert), ("novice", AutoplayProfile.Novice)),
        };

        public Option<int?> Matches { get; } = new("--matches")
        {
            HelpName = "N",
            Description = "with --autoplay: exit after N matches",
            CustomParser = a => (int?)IntValue(a, "--matches", 1, int.MaxValue),
        };

        public Option<string?> FirstSide { get; } = new("--first-side")
        {
            HelpName = "SIDE",
            Description = "attack or defence: the side of every match's first play, for testing (default: drawn)",
            CustomParser = a => Word<string?>(a, "--first-side", null, ("attack", SideManager.Offence), ("defence", SideManager.Defence)),
        };

        public Option<string?> Difficulty { get; } = new("--difficulty")
        {
            HelpName = "LEVEL",
            Description = "normal, pro, hard, elite, legend or auto: the level of every match, for the bot and tools; auto follows the results as the setting does (default: the saved setting; normal without a window)",
            CustomParser = a => Word<string?>(
                a,
                "--difficulty",
                null,
                [.. DifficultyTable.Ladder.Select(static l => (l.ToString().ToLowerInvariant(), (string?)l.ToString())), ("auto", autoWord)]),
        };

        public Option<bool> NoCalls { get; } = Flag("--no-calls", "with --autoplay: the bot calls no plays and makes no moves (the match the game played before they existed)");

        public Option<bool> Verbose { get; } = Flag("--verbose", "print every log line on the console, not only warnings and errors");

        // A flag takes no value: "--headless true" leaves "true" over as an unexpected argument.
        private static Option<bool> Flag(string name, string help) => new(name) { Description = help, Arity = ArgumentArity.Zero };

        private static Option<int> Int(string name, string argument, string help, int min, int max = int.MaxValue) => new(name)
        {
            HelpName = argument,
            Description = help,
            CustomParser = a => IntValue(a, name, min, max) ?? 0,
        };

        private static Option<string?> FullPath(string name, string argument, string help) => new(name)
        {
            HelpName = argument,
            Description = help,
            CustomParser = a =>
            {
                var v = a.Tokens.Count > 0 ? a.Tokens[0].Value : "";
                if (string.IsNullOrWhiteSpace(v))
                {
                    a.AddError($"{name} needs a value ({argument})");
                    return null;
                }

                if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || v.Contains('\0', StringComparison.Ordinal))
                {
                    a.AddError($"{name} holds a character no path can hold: '{Shown(v)}'");
                    return null;
                }

                return Path.GetFullPath(v);
            },
        };

        // One of a few words, each standing for a value; the option given alone takes the word <paramref name="alone"/>.
        private static T? Word<T>(ArgumentResult a, string name, string? alone, params (string Word, T Value)[] words)
        {
            var v = a.Tokens.Count > 0 ? a.Tokens[0].Value : alone ?? "";
            foreach (var (word, value) in words)
            {
                if (word == v)
                {
                    return value;
                }
            }

            var names = words.Select(w => w.Word).ToList();
            a.AddError($"{name} needs {string.Join(", ", names.Take(names.Count - 1))} or {names[^1]}, not '{Shown(v)}'");
            return default;
        }

        private static int? IntValue(ArgumentResult a, string name, int min, int max)
        {
            var v = a.Tokens.Count > 0 ? a.Tokens[0].Value : "";
            if (!System.Numerics.BigInteger.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
            {
                a.AddError($"{name} needs a whole number, not '{Shown(v)}'");
                return null;
            }

            // A whole number beyond 32 bits is out of range, not "not a number".
            var n = whole < min ? (long)min - 1 : whole > max ? (long)max + 1 : (long)whole;
            if (n < min || n > max)
            {
                a.AddError($"{name} must be between {min} and {max}, not {Shown(v)}");
                return null;
            }

            return (int)n;
        }
    }
}
