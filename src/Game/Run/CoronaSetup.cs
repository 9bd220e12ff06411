/*
 * Instantiates the HUD, settings and gun-home templates and stores their children, found by fixed
 * index, in the fields that the firing, contact and path code read. The start gate is handed the
 * same animations, homes and particle systems. ShowScoreboard needs TxM filled and leaves Tmp on
 * the current row's labels. BuildPath comes last because it uses the gate, the labels and the
 * first path point prepared here.
 */
using System.Globalization;
using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;
using Panel = QuadShot.Gameplay.Menu.SettingsButton;
using StartGate = QuadShot.Gameplay.Gate.TapToStart;

namespace QuadShot.Gameplay.Run;

/// <summary>The run set-up: HUD, start gate, settings panel, gun slots, scoreboard, then the path.</summary>
public sealed partial class Corona
{
    /// <summary>Called once by the level layout when the level scene starts; nothing of the run moves before it ends.</summary>
    public void StartGame()
    {
        // No contact while the path is laid out.
        SetTrigger(false);
        // The screen's midpoints, which FireControls hands to TouchSlots to tell the quadrants
        // apart.
        sw = Screen.Width / 2;
        sh = Screen.Height / 2;
        // A Hand already set stays on; Game.Hand can only turn it on, not off.
        if (!Hand)
        {
            Hand = Game.Hand;
        }

        var templates = World.Templates;
        Buttons = Scene.Instantiate(templates.Load(HudTemplates.ButtonPath), Canvas);
        for (int k = 0; k < 4; k++)
        {
            // Children 0 to 3 of the button template are the slot buttons and child 4 is the start
            // panel, so reordering the template breaks these lookups.
            TxM[k] = Buttons.GetChild(k);
        }

        if (Game.level[Game.emh] <= 9)
        {
            for (int k = 0; k < 4; k++)
            {
                TxM[k].GetChild(19).GetChild(0).SetActive(true);
            }
        }

        SettingsButton = Scene.Instantiate(templates.Load(HudTemplates.SettingsPath), Canvas);
        TapToStart = Buttons.GetChild(4);
        LEVEL = TapToStart.GetChild(0).GetComponent<Text>();
        SCORE = TapToStart.GetChild(1).GetComponent<Text>();

        var gate = TapToStart.GetComponent<StartGate>()!;
        for (int k = 0; k < 4; k++)
        {
            gate.Button[k] = TxM[k].GetComponent<Animation>()!;
        }

        gate.corona = GameObject;
        var panelAt = SettingsButton.Position;
        gate.v2 = new Vector2(panelAt.X, panelAt.Y);
        SettingsButton.GetComponent<Panel>()!.TaptoStart = TapToStart;

        GunHomes = Scene.Instantiate(templates.Load(HudTemplates.GunHomePath), GameObject.Parent);
        Aud = GunHomes.GetComponent<AudioSource>();
        for (int k = 0; k < 4; k++)
        {
            GunHome[k] = GunHomes.GetChild(k);
            // The particle systems sit under children 4 to 7, after the four homes: slot 2 takes
            // home 2 and the effect under child 6.
            Part[k] = GunHomes.GetChild(4 + k).GetChild(0).GetComponent<ParticleSystem>()!;
            gate.GunHome[k] = GunHome[k];
            gate.Part[k] = Part[k];
        }

        if (Hand)
        {
            Hands = Scene.Instantiate(templates.Load(HudTemplates.HandPath), Canvas);
        }

        World.Time.TimeScale = 1.2f;
        // Must precede BuildPath, which takes entry 0 as the moving part's start and appends the
        // target points after it.
        v2all.Add(LevelPlan.StartPoint);
        ShowScoreboard();
        for (int k = 0; k < GunHome.Length; k++)
        {
            GunHome[k].GetChild(0).GetComponent<SphereCollider>()!.Radius = RadiusGun;
        }

        BuildPath(gate);
    }

    private void ShowScoreboard()
    {
        // Sixteen attempts shown: fold them into per-slot totals and start again at row 0.
        Span<int> totals = stackalloc int[4];
        // A fold sets Game.loard back to 0, so the row is read only after this call; read earlier,
        // it would point past the row labels.
        if (Scoreboard.TryFold(totals))
        {
            for (int k = 0; k < 4; k++)
            {
                var display = TxM[k].GetChild(19).GetChild(1);
                display.SetActive(true);
                // Sixteen attempts that each counted 2 for a slot total 16 + 32 = 48, while
                // sixteen faults give 16 - 16 = 0, shown as "00".
                display.GetChild(0).GetComponent<Text>()!.Value = Scoreboard.TotalText(totals[k]);
            }
        }

        var board = Game.Board;
        int row = Game.loard;
        for (int r = 0; r <= row; r++)
        {
            for (int k = 0; k < 4; k++)
            {
                // Each pass overwrites Tmp, so after the loop it holds the labels of the current
                // row, the ones CountTargets and ShowMiss write to.
                Tmp[k] = TxM[k].GetChild(r).GetComponent<Text>()!;
                Tmp[k].Value = Scoreboard.CellText(board[r, k]);
            }
        }

        // WriteWon does not advance Game.loard, so this row may still hold a won attempt's counts.
        // The labels restart at "0", while the board keeps its cells until the next write.
        if (!Scoreboard.HasFault(row))
        {
            for (int k = 0; k < 4; k++)
            {
                Tmp[k].Value = "0";
            }
        }
    }

    /// <summary>
    /// StartGame turns the trigger off and BuildPath turns it on; if the set-up stops on a path
    /// problem, it stays off.
    /// </summary>
    private void SetTrigger(bool on)
    {
        var trigger = GetComponent<CapsuleCollider>();
        if (trigger != null)
        {
            trigger.Enabled = on;
        }
    }
}
