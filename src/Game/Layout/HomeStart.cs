/*
 * Lays out a level when its scene object starts. LayOut rotates the slot sets over the segment
 * groups, clones templates under Moving, names the segments and fills the player's Space with
 * trailing gaps. LevelPlan supplies the index arithmetic; Game.RET supplies the rotation and is
 * advanced before StartGame runs.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Layout;

/// <summary>The layout step: rotated names, multiplied segments, gaps and speed, then the run set-up.</summary>
public sealed partial class Home
{
    // Runs before the player's own start, so that the run set-up finds the segments named.
    protected override void Start() => LayOut();

    internal void LayOut()
    {
        var log = World.Devices.Log;
        int r = Game.RET;
        int n = Name.Length;
        int part = Part;
        if (part < 1)
        {
            log.Error($"level layout: segment group size {Part} is below 1; using 1");
            part = 1;
        }

        S = new string[n];
        for (int i = 0; i < n; i++)
        {
            // With 10 names and a rotation of 3, group 8 gets Name[1], as 11 wraps round to 1.
            S[i] = Name[LevelPlan.NameIndex(r, i, n)];
        }

        var player = corona.GetComponent<Corona>()!;
        player.speed = Speed;

        int segments = n * part;
        // The templates themselves serve as segments 0 to 19, so 10 groups of 3 need only 10
        // clones.
        for (int i = LevelPlan.Templates; i < segments; i++)
        {
            int t = LevelPlan.TemplateOf(i);
            if (t >= Moving.ChildCount)
            {
                log.Error($"level layout: the moving part holds {Moving.ChildCount} segment templates, not {LevelPlan.Templates}; the path stops at {i} segments");
                segments = i;
                break;
            }

            Scene.Instantiate(Moving.GetChild(t), Moving);
        }

        // Sized after the loop above, which may have lowered segments.
        player.Space = new int[segments];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < part; j++)
            {
                int s = (i * part) + j;
                if (s < Moving.ChildCount)
                {
                    Moving.GetChild(s).Name = S[i];
                }
            }

            int last = LevelPlan.LastSegmentOf(i, part);
            if (i >= Space.Length)
            {
                log.Error($"level layout: no trailing gap for segment group {i} (the gap list has {Space.Length}); using 0");
            }
            else if (last < segments)
            {
                // Gaps stay with the group's position while names rotate; the group's other
                // segments keep 0.
                player.Space[last] = Space[i];
            }
        }

        Game.RET++;
        player.StartGame();
    }
}
