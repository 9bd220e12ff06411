/*
 * Lays out the segments under MovingPart and collects in v2all the points that Update later steers
 * through. FindPathProblem runs first and checks the components, child counts and digits that
 * PrepareTarget then uses without testing. StartGame must have filled TxM, the labels and the
 * first entry of v2all before BuildPath is called. The player's trigger comes on only as the last
 * step, once the targets are in place.
 */
using System.Globalization;
using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Layout;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using StartGate = QuadShot.Gameplay.Gate.TapToStart;

namespace QuadShot.Gameplay.Run;

/// <summary>
/// Path building: segments along z, targets coloured and named by their segment's slot set, one path point per target,
/// trailing gaps, tail points, then the first target announced. Removals here take effect at the end of the frame,
/// so every child index below is that of the set-up's start.
/// </summary>
public sealed partial class Corona
{
    private const string Digits = "0123";

    private void BuildPath(StartGate gate)
    {
        // Checked before anything is moved or destroyed, so a faulty scene is refused whole and
        // not left half laid out.
        var problem = FindPathProblem();
        if (problem != null)
        {
            // The run never starts: the trigger stays off and Go2 false.
            World.Devices.Log.Error("run set-up stopped: " + problem);
            return;
        }

        float z = 0f;
        for (int s = 0; s < MovingPart.ChildCount; s++)
        {
            var g = MovingPart.GetChild(s);
            string name = g.Name;
            int c = g.ChildCount;
            // z carries over from one segment to the next, including segments skipped below for
            // their name.
            z = LevelPlan.SegmentZ(z, s, c);
            var at = new Vector3(0f, 0f, z);
            g.LocalPosition = at;
            // Such a segment is still placed, but its children are not prepared and add no path
            // points.
            if (name.Length is < 1 or > 4)
            {
                continue;
            }

            for (int j = 0; j < c; j++)
            {
                PrepareTarget(g.GetChild(j), name);
                // The segment's place plus the target's offset gives the point within MovingPart.
                // Update moves MovingPart towards the negative of it, which brings the target to
                // the player's line.
                v2all.Add(at + g.GetChild(j).LocalPosition);
            }

            // Segments beyond the end of Space have no gap. The points of targets removed here
            // were already added above, so the gap is still travelled.
            int gap = s < Space.Length ? Space[s] : 0;
            for (int j = LevelPlan.FirstRemoved(c, gap); j < c; j++)
            {
                Scene.Destroy(g.GetChild(j));
            }
        }

        LevelPlan.AddTail(v2all);
        // Entry 0 is LevelPlan.StartPoint, added by StartGame before this method, so the list is
        // not empty here.
        MovingPart.LocalPosition = LevelPlan.MovingStart(v2all[0]);
        Go2 = true;

        // Read after PrepareTarget has renamed the target, so n1 holds only digits 0 to 3 and can
        // index TxM below. A first target "13" plays Button1 and Button3.
        n1 = MovingPart.GetChild(0).GetChild(0).Name;
        gate.Tag = n1;
        for (int i = 0; i < n1.Length; i++)
        {
            int d = n1[i] - '0';
            TxM[d].GetComponent<Animation>()!.Play("Button" + d.ToString(CultureInfo.InvariantCulture));
        }

        LEVEL!.Value = Game.level[Game.emh].ToString(CultureInfo.InvariantCulture) + " LEVEL";
        // Ten degrees per character keeps the letter spacing even: "7 LEVEL" has 7 characters and
        // bends over 70 degrees, "12 LEVEL" over 80.
        LEVEL.GameObject.GetComponent<CurvedText>()!.ArcDegrees = 10 * LEVEL.Value.Length;
        SCORE!.Value = "SCORE " + Game.SCORE.ToString(CultureInfo.InvariantCulture);
        SCORE.GameObject.GetComponent<CurvedText>()!.ArcDegrees = 10 * SCORE.Value.Length;

        // Taken after the tail is added, so the win in Update comes at the last tail point, and
        // ScoreNow counts the tail too.
        vCount = v2all.Count;
        SetTrigger(true);
    }

    private void PrepareTarget(GameObject t, string name)
    {
        int n = name.Length;
        t.GetComponent<SphereCollider>()!.Radius = Radius;
        // OnTriggerEnter reacts to this tag and changes it to "V".
        t.Tag = "C";
        if (n == 1)
        {
            var own = t.GetComponent<SpriteRenderer>()!;
            own.Enabled = true;
            own.Sprite = Sprites[name[0] - '0'];
            t.Name = name;
            // A one-colour target may have fewer than three holders, as TargetProblem does not ask
            // for them here; hence the second bound.
            for (int h = 0; h < 3 && h < t.ChildCount; h++)
            {
                Scene.Destroy(t.GetChild(h));
            }

            return;
        }

        // Holder n - 2 shows n colours, in the order of the segment's name.
        var holder = t.GetChild(n - 2);
        for (int i = 0; i < n; i++)
        {
            int d = name[i] - '0';
            var colour = holder.GetChild(i);
            colour.GetComponent<SpriteRenderer>()!.Sprite = Sprites[d];
            colour.Name = Digits[d].ToString();
        }

        holder.SetActive(true);
        // The colours keep the segment's order but the name is sorted, so "31" and "13" both give
        // a target named "13" and compare equal by name.
        t.Name = n == 4 ? Digits : Ascending(name);
        for (int h = 0; h < 3; h++)
        {
            if (h != n - 2)
            {
                Scene.Destroy(t.GetChild(h));
            }
        }
    }

    /// <summary>The digits of a slot set in ascending order, each once: "31" gives "13", "11" gives "1".</summary>
    internal static string Ascending(string name)
    {
        // Four characters are enough, because each of the four digits is written at most once.
        Span<char> buf = stackalloc char[4];
        int len = 0;
        for (int i = 0; i < Digits.Length; i++)
        {
            if (name.Contains(Digits[i], StringComparison.Ordinal))
            {
                buf[len++] = Digits[i];
            }
        }

        return new string(buf[..len]);
    }

    /// <summary>
    /// What would stop the path steps part-way, or null. The level files are checked when they load; this keeps a scene
    /// built some other way from crashing the set-up.
    /// </summary>
    internal string? FindPathProblem()
    {
        if (MovingPart.ChildCount == 0 || MovingPart.GetChild(0).ChildCount == 0)
        {
            return "the first segment has no target";
        }

        // BuildPath skips segments with such names, which would leave the first target without the
        // digit name that the start announcement reads.
        if (MovingPart.GetChild(0).Name.Length is < 1 or > 4)
        {
            return $"the first segment's name '{MovingPart.GetChild(0).Name}' is not a slot set";
        }

        for (int s = 0; s < MovingPart.ChildCount; s++)
        {
            var g = MovingPart.GetChild(s);
            string name = g.Name;
            if (name.Length is < 1 or > 4)
            {
                continue;
            }

            for (int i = 0; i < name.Length; i++)
            {
                int d = name[i] - '0';
                // The digit must also have a sprite: with three sprites, '3' is refused although
                // it is a slot.
                if (d is < 0 or > 3 || d >= Sprites.Length)
                {
                    return $"segment {s} is named '{name}': '{name[i]}' is not a slot digit with a colour sprite";
                }
            }

            // The same gap rule as in BuildPath; a gap equal to the target count passes.
            int gap = s < Space.Length ? Space[s] : 0;
            if (gap > g.ChildCount)
            {
                return $"segment {s} has a trailing gap of {gap} but {g.ChildCount} targets";
            }

            for (int j = 0; j < g.ChildCount; j++)
            {
                var problem = TargetProblem(g.GetChild(j), name.Length);
                if (problem != null)
                {
                    return $"segment {s}, target {j}: {problem}";
                }
            }
        }

        return null;
    }

    private static string? TargetProblem(GameObject t, int colours)
    {
        if (t.GetComponent<SphereCollider>() == null)
        {
            return "no sphere collider";
        }

        // One colour is drawn by the target's own renderer, so its holders do not matter.
        if (colours == 1)
        {
            return t.GetComponent<SpriteRenderer>() == null ? "no sprite renderer" : null;
        }

        if (t.ChildCount < 3)
        {
            return "fewer than three colour holders";
        }

        // Two colours use holder 0, three use holder 1 and four use holder 2, matching
        // PrepareTarget.
        var holder = t.GetChild(colours - 2);
        if (holder.ChildCount < colours)
        {
            return $"colour holder {colours - 2} has {holder.ChildCount} colours, not {colours}";
        }

        for (int i = 0; i < colours; i++)
        {
            if (holder.GetChild(i).GetComponent<SpriteRenderer>() == null)
            {
                return $"colour {i} of holder {colours - 2} has no sprite renderer";
            }
        }

        return null;
    }
}
