/*
 * Turns the output of --help and the README's table into two lists of name and text pairs and
 * compares them in order, so a changed word, a moved row or a missing option fails.
 */
using QuadShot.Desktop.Cli;

namespace QuadShot.Tests.Desktop;

/// <summary>--help and the README's option table say the same, row for row and word for word.</summary>
public class HelpTextTests
{
    [Fact]
    public void Every_option_help_prints_is_a_row_of_the_readme_table_in_the_same_words_and_order()
    {
        var output = new StringWriter();
        Assert.Equal(0, GameRunner.Run(new[] { "--help" }, output, TextWriter.Null));
        // The first double space in a trimmed line parts name from text. Every filled line after
        // "Options:" is read this way, so one without a double space makes the slice throw.
        var help = output.ToString().Split('\n').SkipWhile(l => l.Trim() != "Options:").Skip(1)
            .Where(l => l.Trim().Length > 0)
            .Select(l => l.Trim())
            .Select(l => { int gap = l.IndexOf("  ", StringComparison.Ordinal); return (Name: l[..gap], Text: l[gap..].Trim()); })
            .ToList();

        var readme = File.ReadAllLines(FindReadme());
        int table = Array.FindIndex(readme, l => l.StartsWith("| option | effect |", StringComparison.Ordinal));
        Assert.True(table >= 0, "the README has no option table");
        // Skips the heading and the separator row below it.
        var rows = readme.Skip(table + 2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => l.Split(" | "))
            .Select(c => (Name: c[0].TrimStart('|', ' ').Replace("`", "", StringComparison.Ordinal), Text: c[1].TrimEnd('|', ' ').Replace("`", "", StringComparison.Ordinal)))
            .ToList();

        // Two empty lists would be equal.
        Assert.NotEmpty(help);
        Assert.Equal(help, rows);
    }

    private static string FindReadme()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "README.md");
            if (File.Exists(candidate) && Directory.Exists(Path.Combine(d.FullName, "packaging")))
            {
                return candidate;
            }
        }

        // Assert.Skip throws, so the return only satisfies the compiler.
        Assert.Skip("the README is not above the tests' folder");
        return "";
    }
}
