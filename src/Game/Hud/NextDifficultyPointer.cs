using System.Numerics;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Hud;

/// <summary>
/// After a difficulty's levels are used up, the way on is the settings panel's own difficulty buttons: at the gate of
/// a bonus run a line under the Settings button names the difficulty that still has levels, and with the panel open a
/// "Next" tag stands over that difficulty's button. It only points; the player's press is the panel's.
/// </summary>
public sealed class NextDifficultyPointer : Behaviour
{
    public Corona? Player;
    public Text? Line;
    public GameObject? Tag;

    private int _next = -2;

    /// <summary>The difficulty pointed to, or -1 when none is (not a bonus run, or every difficulty is done).</summary>
    internal int Next => _next;

    protected override void Update()
    {
        var p = Player;
        if (_next == -2)
        {
            _next = LevelRecords.IsBonusRun(World) ? LevelRecords.NextDifficulty(World) : -1;
        }

        var panel = p == null || GameObject.IsNone(p.SettingsButton) ? null : p.SettingsButton!.GetComponent<SettingsButton>();
        bool waiting = _next >= 0 && panel != null && p!.Go2 && !p.Go3 && !p.Ended;
        bool open = waiting && panel!.Open && !GameObject.IsNone(panel.emh[_next]);
        Line!.GameObject.SetActive(waiting && !open && panel!.GameObject.ActiveInHierarchy);
        Tag!.SetActive(open);
        if (waiting && Line.Value.Length == 0)
        {
            Line.Value = ButtonName(panel!, _next) + " still has levels: open Settings";
        }

        if (open)
        {
            var at = panel!.emh[_next].LocalToWorld.Translation;
            Tag.LocalPosition = new Vector3(at.X, at.Y + (Screen.Height * (60f / 1280f)), 0f);
        }
    }

    /// <summary>The difficulty as its button in the panel says it.</summary>
    internal static string ButtonName(SettingsButton panel, int d)
    {
        var button = panel.emh[d];
        var label = GameObject.IsNone(button) ? null : button.GetComponentInChildren<Text>();
        return label != null && label.Value.Length > 0 ? label.Value : LevelRecords.Names[d];
    }
}
