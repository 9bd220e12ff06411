using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;

namespace QuadShot.Gameplay.Editor;

/// <summary>
/// The level that test play plays from a segment on: the segments from there to the end as groups of one, each with
/// the slot set the editor shows for it (rotation 0) and the gap the layout would give it, over the same templates.
/// Segment i of it copies template i mod 20, so its templates are the original's shifted by the start; a level left
/// shorter than 20 segments gets empty templates after its end. Played with <c>Game.RET</c> at 0, every target
/// shows the colours it shows in the editor.
/// </summary>
public static class TestLevel
{
    /// <summary>The first segment at or after <paramref name="from"/> that has a target (the gate asks for its colours), or -1.</summary>
    public static int StartSegment(LevelDocument d, int from)
    {
        for (int s = Math.Max(0, from); s < d.SegmentCount; s++)
        {
            if (d.Templates[LevelDocument.TemplateOf(s)].Count > 0)
            {
                return s;
            }
        }

        return -1;
    }

    public static LevelDocument From(LevelDocument d, int start)
    {
        int total = d.SegmentCount;
        int m = Math.Max(0, total - start);
        int n = Math.Max(m, LevelPlan.Templates);
        var t = new LevelDocument { Part = 1, Speed = d.Speed, Tack = d.Tack };
        for (int i = 0; i < n; i++)
        {
            int s = start + i;
            t.Name.Add(i < m ? d.SetOf(s) : d.SetOf(total - 1));
            t.Space.Add(i < m ? d.GapOf(s) : 0);
        }

        for (int i = 0; i < LevelPlan.Templates; i++)
        {
            if (i < m)
            {
                t.Templates[i].AddRange(d.Templates[LevelDocument.TemplateOf(start + i)]);
            }
        }

        return t;
    }
}
