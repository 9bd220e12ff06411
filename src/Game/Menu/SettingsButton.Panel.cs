/*
 * Drives the in-level settings panel through one toggle, OpenAndClose, which a centre press in
 * Update and both switch handlers share. Start must run first: it restores the switches from the
 * store, marks the current difficulty and gathers the buttons that OnOwnControl tests. The clips
 * report back through OnAnimationEvent, whose Busy flag makes the toggle do nothing while one
 * plays. Each switch handler updates its icon, the store, its flag and the device or mixer
 * together, then toggles the panel.
 */
using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Services;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Menu;

/// <summary>
/// The panel's behaviour: it opens and closes (unless a clip holds it busy), keeps the sound and vibration switches
/// in the store, marks the selected difficulty and logs an event for each choice.
/// </summary>
public sealed partial class SettingsButton
{
    /// <summary>
    /// For this key and the next, a stored 1 means switched off and 0 means on; a missing key
    /// leaves the feature on.
    /// </summary>
    internal const string AudiosKey = "AudiosClosed";
    internal const string VibrationKey = "VibrationClosed";
    internal const string OpenClip = "SettingsOpen";
    internal const string CloseClip = "SettingsClose";

    /// <summary>The operation the clips call, with 1 while they play and 0 when they end.</summary>
    internal const string BusyEvent = "SetBusy";

    /// <summary>
    /// Indexed by difficulty, so EMH(1) logs "Middle_Mode"; the length is also EMH's upper bound.
    /// </summary>
    private static readonly string[] ModeEvents = { "Easy_Mode", "Middle_Mode", "Hard_Mode" };

    /// <summary>
    /// Filled once in Start, so a button added under the panel later is not recognised by
    /// OnOwnControl.
    /// </summary>
    private readonly List<Button> _controls = new();

    protected override void Start()
    {
        v0 = new Vector2(Quadrants.Half(Screen.Width), Quadrants.Half(Screen.Height));
        if (Back != null)
        {
            Back.LocalPosition = new Vector3(GameObject.LocalPosition.X, 0f, 0f);
        }

        var store = World.Devices.Store;
        if (store.HasKey(AudiosKey) && store.GetInt(AudiosKey) == 1)
        {
            SettingsAudiosClosed?.SetActive(true);
            AudioClosed = true;
        }

        // Unlike sound, a stored 0 also matters here: it clears Silenced, while a missing key
        // leaves the device setting untouched.
        if (store.HasKey(VibrationKey))
        {
            bool off = store.GetInt(VibrationKey) == 1;
            if (off)
            {
                SettingsVibrationClosed?.SetActive(true);
                VibrationClosed = true;
            }

            World.Devices.Vibration.Silenced = off;
        }

        MarkDifficulty(Game.emh);
        CollectControls(GameObject);
    }

    protected override void Update()
    {
        var input = Input;
        // OpenAndClose sets ok on opening, so presses before the first opening are ignored here.
        if (!ok || !input.PointerDown || OnOwnControl())
        {
            return;
        }

        // The closing area is a circle around the centre found in Start; on a wide screen, presses
        // near the left and right edges fall outside it.
        if (Vector2.Distance(input.PointerPosition, v0) < Quadrants.Half(Screen.Height))
        {
            OpenAndClose();
            ok = false;
        }
    }

    protected override void OnAnimationEvent(string function, int argument)
    {
        if (function == BusyEvent)
        {
            Busy = argument != 0;
        }
    }

    public void OpenAndClose()
    {
        // Without this check a second press could start the opposite clip over one still playing.
        if (Busy)
        {
            return;
        }

        var animation = GetComponent<Animation>();
        if (Open)
        {
            animation?.Play(CloseClip);
            Open = false;
            SetGateOpen(false);
            Back?.SetActive(false);
            GetComponent<AudioSource>()?.Play();
        }
        else
        {
            Log("Settings_Open");
            ok = true;
            animation?.Play(OpenClip);
            Open = true;
            // TapOpen follows the panel: while it is true, Bot.GateMask returns 0 and the bot
            // holds no slots for the gate.
            SetGateOpen(true);
            Back?.SetActive(true);
        }
    }

    public void EMH(int E)
    {
        // The unsigned cast lets one comparison reject both ends: -1 becomes 4294967295, which is
        // not below 3, and 3 itself fails too.
        if ((uint)E >= (uint)ModeEvents.Length)
        {
            World.Devices.Log.Error($"difficulty {E} is not 0, 1 or 2; the difficulty stays {Game.emh}");
            return;
        }

        Log(ModeEvents[E]);
        MarkDifficulty(E);
        Game.LevelChange(E);
    }

    // The difficulty buttons' bindings: a control calls an operation without arguments.
    public void EasyMode() => EMH(0);

    public void MiddleMode() => EMH(1);

    public void HardMode() => EMH(2);

    public void SettingsAudios()
    {
        var store = World.Devices.Store;
        // A mixer assigned to the panel wins; otherwise the world's mixer is used.
        var mixer = audioMixer ?? World.Mixer;
        if (AudioClosed)
        {
            Log("Audios_Play");
            SettingsAudiosClosed?.SetActive(false);
            store.SetInt(AudiosKey, 0);
            AudioClosed = false;
            mixer.SetFloat("Mix", 0f);
        }
        else
        {
            Log("Audios_Mute");
            SettingsAudiosClosed?.SetActive(true);
            store.SetInt(AudiosKey, 1);
            AudioClosed = true;
            // -80 and 0 are what StartMenu.Decibels gives for volumes 0 and 1 on the same "Mix"
            // parameter.
            mixer.SetFloat("Mix", -80f);
        }

        // The choice is already stored and applied here, so a busy panel skips only the toggle,
        // not the switch.
        OpenAndClose();
    }

    public void SettingsVibration()
    {
        var store = World.Devices.Store;
        if (VibrationClosed)
        {
            Log("Vibration_Enable");
            SettingsVibrationClosed?.SetActive(false);
            store.SetInt(VibrationKey, 0);
            VibrationClosed = false;
            World.Devices.Vibration.Silenced = false;
        }
        else
        {
            Log("Vibration_Disable");
            SettingsVibrationClosed?.SetActive(true);
            store.SetInt(VibrationKey, 1);
            VibrationClosed = true;
            World.Devices.Vibration.Silenced = true;
        }

        OpenAndClose();
    }

    public void PrivacyPolicy()
    {
        Log("PrivacyPolicy_View");
        World.Devices.Url.Open(GameSettings.PrivacyPolicyUrl(World.Devices));
    }

    private void Log(string name) => World.Devices.Analytics.LogEvent(name, name, 1);

    /// <summary>
    /// Child 0 of each entry is its selection mark: selected = 1 shows the mark of emh[1] and hides
    /// the others. Empty entries and those without children are skipped, and an index outside the
    /// array hides all marks.
    /// </summary>
    private void MarkDifficulty(int selected)
    {
        for (int i = 0; i < emh.Length; i++)
        {
            if (emh[i] != null && emh[i].ChildCount > 0)
            {
                emh[i].GetChild(0).SetActive(i == selected);
            }
        }
    }

    private void SetGateOpen(bool open)
    {
        // TaptoStart is optional; this check is what justifies the null-forgiving access below.
        if (GameObject.IsNone(TaptoStart))
        {
            return;
        }

        var gate = TaptoStart!.GetComponent<TapToStart>();
        if (gate != null)
        {
            gate.TapOpen = open;
        }
    }

    // A press that one of the panel's own controls takes is that control's: without this, the centre press would
    // close the panel under the finger and the switch would never get its click.
    private bool OnOwnControl()
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            if (_controls[i].IsPressed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Walks the hierarchy depth first, starting with the panel's own object, so buttons nested at
    /// any depth are found.
    /// </summary>
    private void CollectControls(GameObject o)
    {
        var b = o.GetComponent<Button>();
        if (b != null)
        {
            _controls.Add(b);
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            CollectControls(o.GetChild(i));
        }
    }
}
