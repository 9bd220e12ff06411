/*
 * Holds QuickCommandLine to the full parser: a plain command line must give equal options, and
 * anything else must give null, which leaves it to the full parser. Each case is an argument list
 * joined with bars.
 */
namespace QuadShot.Tests.Desktop;

public class QuickCommandLineTests
{
    [Theory]
    [InlineData("")]
    [InlineData("--data-dir|/tmp/d|--frames|2")]
    [InlineData("--headless|--autoplay|--frames|007|--scene|E2|--levels-dir|lv|--input|in.jsonl|--trace|t.jsonl")]
    [InlineData("--frames|0|--data-dir|a b")]
    [InlineData("--autoplay|miss|--headless|--frames|9")]
    public void A_plain_command_line_reads_as_the_full_parser_reads_it(string joined)
    {
        // Splitting an empty string gives one empty argument, not none, so the empty command line
        // is built separately.
        var args = joined.Length == 0 ? Array.Empty<string>() : joined.Split('|');
        var full = GameCommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out int code);
        // A case the full parser itself refuses would prove nothing, so its exit code is checked
        // before the results are compared.
        Assert.Equal(0, code);
        Assert.Equal(full, QuickCommandLine.TryParse(args));
    }

    // Help, bad or unusual values, options it does not read and repeats all go to the full parser.
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--data-dir|/h")]
    [InlineData("--data-dir|-?")]
    [InlineData("--data-dir|--frames")]
    [InlineData("--data-dir|")]
    [InlineData("--data-dir| ")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=x")]
    [InlineData("--data-dir|@file")]
    [InlineData("--frames|-3")]
    [InlineData("--frames|ten")]
    [InlineData("--frames|99999999999999999999")]
    [InlineData("--frames|1|--frames|2")]
    [InlineData("--headless|true")]
    [InlineData("--seed|5")]
    [InlineData("--step|1/50")]
    [InlineData("--resolution|360x640")]
    [InlineData("--screenshot|s.png")]
    [InlineData("--check-levels")]
    [InlineData("--autoplay|often")]
    [InlineData("--nonsense")]
    [InlineData("[diagram]")]
    public void Anything_else_is_left_to_the_full_parser(string joined)
    {
        // A bar at the end matters: "--data-dir|" passes an empty value, while "--data-dir" passes
        // no value at all.
        Assert.Null(QuickCommandLine.TryParse(joined.Split('|')));
    }
}
