using System.Globalization;

namespace QuadShot.Desktop.Cli;

/// <summary>
/// The plain command lines (none, or a few options with ordinary values) read without loading the full parser, which
/// costs start-up time. Anything else (help, a bad or unusual value, a repeated option) returns null and goes to
/// <see cref="GameCommandLine.Parse"/>, so its messages and exit codes stay those of the full parser.
/// </summary>
internal static class QuickCommandLine
{
    public static GameOptions? TryParse(string[] args)
    {
        var o = new GameOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (!seen.Add(name))
            {
                return null;
            }

            switch (name)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    if (i + 1 < args.Length && args[i + 1] == GameCommandLine.AutoplayMiss)
                    {
                        o = o with { AutoplayMisses = true };
                        i++;
                    }

                    break;
                default:
                    // An option with a value: the value must be next, and be nothing the full parser reads as a token.
                    if (i + 1 >= args.Length || !PlainValue(args[i + 1]))
                    {
                        return null;
                    }

                    string value = args[++i];
                    switch (name)
                    {
                        case "--data-dir":
                            o = o with { DataDir = value };
                            break;
                        case "--scene":
                            o = o with { Scene = value };
                            break;
                        case "--input":
                            o = o with { InputFile = value };
                            break;
                        case "--trace":
                            o = o with { TraceFile = value };
                            break;
                        case "--levels-dir":
                            o = o with { LevelsDir = value };
                            break;
                        case "--frames" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long n):
                            o = o with { Frames = n };
                            break;
                        default:
                            return null;
                    }

                    break;
            }
        }

        return o;
    }

    private static bool PlainValue(string v) =>
        !string.IsNullOrWhiteSpace(v) && v[0] is not ('-' or '@' or '[') && v is not ("/h" or "/?");
}
