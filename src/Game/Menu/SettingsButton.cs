/*
 * Holds the panel's state and scene references: the flags mirror what is stored and shown, and the
 * object references may be null except for the difficulty array.
 */
using System.Numerics;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Menu;

/// <summary>The in-level settings panel: sound and vibration switches, difficulty buttons, privacy policy.</summary>
public sealed partial class SettingsButton : Behaviour
{
#pragma warning disable CS0169, CS0414, CS0649 // declared for the template and the design; some are never read
    public bool Open;
    public bool Busy;
    public bool AudioClosed;
    public bool VibrationClosed;
    public GameObject? SettingsAudiosClosed;
    public GameObject? SettingsVibrationClosed;
    public GameObject? Back;
    public AudioMixer? audioMixer;
    /// <summary>
    /// Indexed by difficulty, 0 to 2.
    /// </summary>
    public GameObject[] emh = new GameObject[3];
    public GameObject? TaptoStart;
    internal Vector2 v0;
    /// <summary>
    /// Set on opening and cleared by a centre press.
    /// </summary>
    internal bool ok;
#pragma warning restore CS0169, CS0414, CS0649
}
