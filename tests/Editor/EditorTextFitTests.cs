using QuadShot.Desktop.Art;
using QuadShot.Desktop.Editor;
using QuadShot.Desktop.Rendering;

namespace QuadShot.Tests.Editor;

/// <summary>The editor's key line, wrapped at spaces as the window wraps it, stays inside its box on the screen.</summary>
public class EditorTextFitTests
{
    [Fact]
    public void The_key_line_fits_its_box_at_the_foot_of_the_screen()
    {
        var painter = new Painter(Atlas.WithoutTexture(AtlasLayout.Paint()));
        const float size = 13f;
        var box = EditorLayout.Footer;
        string text = EditorWindow.KeyLine;

        // Greedy wrap at spaces, as the painter breaks a label's lines.
        int lines = 1, start = 0, lastSpace = -1;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != ' ')
            {
                continue;
            }

            if (painter.Measure(text, start, i, size) > box.W && lastSpace > start)
            {
                lines++;
                start = lastSpace + 1;
            }

            lastSpace = i;
        }

        float height = lines * size * 1.15f;
        Assert.True(height <= box.H, $"{lines} lines, {height:0.#} px high, in a box {box.H} px high");
        Assert.True(box.Y + box.H <= EditorLayout.Height);
        Assert.True(EditorLayout.Verdict.Y + EditorLayout.Verdict.H <= box.Y);
    }
}
