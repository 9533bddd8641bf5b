/*
 * Turns the program's arguments into a HostOptions, or into one error message at the first
 * argument that doesn't fit. CommandLine.Parse walks the list once, looks each name up in the
 * Flags table, checks the value against the entry's Kind and only then runs the entry's setter.
 * The setters trust that check, so a new flag needs a table entry with the right Kind, a property
 * to set and a line in Usage.
 */
using System.Globalization;

namespace Spirehold.Desktop;

/// <summary>What the command line asked the host for.</summary>
internal sealed class HostOptions
{
    public string? DataDir { get; set; }

    public string? Scene { get; set; }

    /// <summary>
    /// Null when the flag was not given; Parse lets only 1 or more through.
    /// </summary>
    public int? Level { get; set; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; set; }

    /// <summary>PNG of the last frame's virtual screen.</summary>
    public string? Screenshot { get; set; }

    /// <summary>Steps of exactly 1/60 s with no frame cap.</summary>
    public bool FixedDt { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>JSON of frame times, allocations and memory, written at exit.</summary>
    public string? Bench { get; set; }

    public bool FastAds { get; set; }

    public string? ExportAudio { get; set; }

    public bool Help { get; set; }
}

/// <summary>The parsed command line, or why it could not be parsed.</summary>
internal sealed record ParseResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of Options and Error, so Options is not null when this is true.
    /// </summary>
    public bool Ok => Error == null;
}

/// <summary>Parses the host's flags. Values follow their flag as the next argument or after '='.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Usage: spirehold [options]

          --data-dir DIR       folder for the save file (default $XDG_DATA_HOME/spirehold,
                               else ~/.local/share/spirehold)
          --scene NAME         scene to open first (default HomeScene; Gallery shows every widget and sprite)
          --level N            tower level to play (in the Gallery: the section to open at)
          --frames N           quit after N frames
          --screenshot FILE    write a PNG of the last frame (720 x 1280)
          --fixed-dt           advance exactly 1/60 s per frame, without a frame cap
          --autoplay           let a bot play
          --bench FILE         write frame-time percentiles, allocations and memory as JSON at exit
          --fast-ads           simulated ads last one second
          --export-audio DIR   write every sound clip and music loop as WAV files, then quit
          --help               show this text
        """;

    private enum Kind
    {
        Flag,
        Text,
        PositiveInt,
    }

    /// <summary>
    /// Names match by exact case. The int.Parse calls can't throw on input from Parse, which has
    /// already tested PositiveInt values with the same culture and int range; Flag setters are
    /// handed an empty string.
    /// </summary>
    private static readonly Dictionary<string, (Kind Kind, Action<HostOptions, string> Set)> Flags = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = (Kind.Text, (o, v) => o.DataDir = v),
        ["--scene"] = (Kind.Text, (o, v) => o.Scene = v),
        ["--level"] = (Kind.PositiveInt, (o, v) => o.Level = int.Parse(v, CultureInfo.InvariantCulture)),
        ["--frames"] = (Kind.PositiveInt, (o, v) => o.Frames = int.Parse(v, CultureInfo.InvariantCulture)),
        ["--screenshot"] = (Kind.Text, (o, v) => o.Screenshot = v),
        ["--fixed-dt"] = (Kind.Flag, (o, _) => o.FixedDt = true),
        ["--autoplay"] = (Kind.Flag, (o, _) => o.Autoplay = true),
        ["--bench"] = (Kind.Text, (o, v) => o.Bench = v),
        ["--fast-ads"] = (Kind.Flag, (o, _) => o.FastAds = true),
        ["--export-audio"] = (Kind.Text, (o, v) => o.ExportAudio = v),
        ["--help"] = (Kind.Flag, (o, _) => o.Help = true),
        ["-h"] = (Kind.Flag, (o, _) => o.Help = true),
    };

    /// <summary>
    /// Stops at the first error and drops the options set so far. --help doesn't end the parsing,
    /// so a bad argument after it still gives an error.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=', so "--scene=A=B" gives "A=B". "--=x" has no name before the
            // '=' and "-h=1" only one dash; both stay whole and end as unknown options.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            if (!Flags.TryGetValue(arg, out var flag))
            {
                return arg.StartsWith('-')
                    ? new ParseResult(null, $"unknown option '{arg}'")
                    : new ParseResult(null, $"unexpected argument '{arg}'");
            }

            if (flag.Kind == Kind.Flag)
            {
                if (inline != null)
                    return new ParseResult(null, $"option '{arg}' takes no value");
                flag.Set(options, "");
                continue;
            }

            var value = inline;
            if (value == null)
            {
                // A following "--" argument counts as the next flag, so "--scene --autoplay" lacks
                // a value; such a value must be written after '='. A single dash passes, so
                // "--level -5" reaches the number check.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return new ParseResult(null, $"option '{arg}' needs a value");
                // Moves past the value so the loop doesn't read it as an option.
                value = args[++i];
            }

            // Reached by "--scene=" or an empty next argument.
            if (value.Length == 0)
                return new ParseResult(null, $"option '{arg}' needs a value");
            // NumberStyles.None takes digits only: "+5", " 5" and "1.0" fail, as does 3000000000,
            // which overflows int.
            if (flag.Kind == Kind.PositiveInt &&
                (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1))
            {
                return new ParseResult(null, $"option '{arg}' needs a whole number of at least 1, got '{value}'");
            }

            // A repeated option overwrites the earlier value.
            flag.Set(options, value);
        }

        return new ParseResult(options, null);
    }
}
