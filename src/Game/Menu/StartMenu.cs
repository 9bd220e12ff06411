using QuadShot.Gameplay;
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
/// The menu scene's controller: applies the stored volume and progress, starts the services, fills the loading bar
/// for <see cref="t"/> seconds and then loads the selected difficulty's level, once.
/// </summary>
public sealed partial class StartMenu : Behaviour
{
    public AudioMixer? masterMixer;
    public Slider? SoundSlider;
    public Image? image;
    public Text? text;
    public bool Hand;
    public bool DeleteAll;
    public float t = 3f;
    public string[] SL = { "E", "M", "H" };
    public int em;
    public bool one;
    public float soundSlider;

    private const string LabelPrefix = "Loading  %";

    // The number last written to the label, so the text is built only when it changes.
    private int _shown = int.MinValue;

    protected override void Start()
    {
        var store = World.Devices.Store;
        if (DeleteAll)
        {
            store.DeleteAll();
        }

        soundSlider = ReadVolume(World);
        ApplyVolume(soundSlider);
        if (SoundSlider != null)
        {
            SoundSlider.Value = soundSlider;
        }

        if (store.HasKey(DifficultyKey))
        {
            em = ReadDifficulty(World);
            Game.emh = em;
        }

        for (int k = 0; k < Game.level.Length; k++)
        {
            Game.level[k] = ReadLevel(World, k);
        }

        Game.Hand = Hand;
        Game.Analytics();
        Game.MobileAd();
    }

    protected override void Update()
    {
        if (one)
        {
            return;
        }

        float q = Time.GameTime / t;
        if (image != null)
        {
            image.FillAmount = q;
        }

        int n = LabelNumber(q);
        if (text != null && n != _shown)
        {
            _shown = n;
            text.Value = LabelPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (t < Time.GameTime)
        {
            one = true;
            Game.GoGame(SL[em], em);
        }
    }

    /// <summary>The number after the label's percent sign: the rounded percentage (a half to the even side) less one.</summary>
    internal static int LabelNumber(float q) => (int)MathF.Round(q * 100f, MidpointRounding.ToEven) - 1;

    /// <summary>Decibels of "Mix" for a volume 0 to 1.</summary>
    internal static float Decibels(float v) => (1f - MathF.Sqrt(v)) * -80f;

    public void Play()
    {
    }

    /// <summary>True from opening the settings view until its Return, so Esc knows to close it rather than quit.</summary>
    public bool SettingsOpen { get; private set; }

    public void Settings()
    {
        SettingsOpen = true;
        GetComponent<Animation>()?.Play("Settings");
    }

    public void Return()
    {
        SettingsOpen = false;
        World.Devices.Store.SetFloat(VolumeKey, soundSlider);
        GetComponent<Animation>()?.Play("Return");
    }

    public void sound()
    {
        if (SoundSlider == null)
        {
            return;
        }

        soundSlider = SoundSlider.Value;
        ApplyVolume(soundSlider);
    }

    /// <summary>The slider's binding; the value is read from the slider itself.</summary>
    public void sound(float value) => sound();

    public void PrivacyPolicy() => World.Devices.Url.Open(GameSettings.PrivacyPolicyUrl(World.Devices));

    private void ApplyVolume(float v) => (masterMixer ?? World.Mixer).SetFloat("Mix", Decibels(v));
}
