using System.Reflection;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Engine;

namespace QuadShot.Tests.Setup;

/// <summary>
/// The game's components keep the fields of their design first, in its order and with its kinds: a field of our own
/// (a cache, a helper's state) goes after them, never between.
/// </summary>
public class ComponentFieldTests
{
    public static TheoryData<Type, string> Designs => new()
    {
        {
            typeof(Corona),
            "Hand tack Hands TakeHand Easy speed Space Radius RadiusGun timeloop Sprites Co LEVEL SCORE Tank RS virus MovingPart "
            + "MovingUp v2all Ss i Tags sw sh Canvas TapToStart SettingsButton Buttons GunHomes GunHome Part Gun v1 time iGunHome "
            + "Go Go2 Go3 touch TxM Tmp iTm okok ok n1 ht vCount T Aud MyKart"
        },
        { typeof(Home), "corona Moving Part Speed Name Space S" },
        { typeof(Gun), "v2 v2C S N" },
        { typeof(Rush), "ok th i0 St Gm Sp Pa Au n" },
        { typeof(TapToStart), "corona GunHome Tag Button v2 TapOpen v0 Touch sw sh v1 iGunHome T S Go4 Gun Part times" },
        { typeof(TapGun), "TaptoStart Int" },
        { typeof(hand), "corona Setting GunHome button Gun v1 time iGunHome sw sh touch ok" },
        { typeof(StartMenu), "masterMixer SoundSlider image text Hand DeleteAll t SL em one soundSlider" },
        {
            typeof(SettingsButton),
            "Open Busy AudioClosed VibrationClosed SettingsAudiosClosed SettingsVibrationClosed Back audioMixer emh TaptoStart v0 ok"
        },
        { typeof(loading), "L v3 i" },
        { typeof(tack), "MyKart" },
    };

    [Theory]
    [MemberData(nameof(Designs))]
    public void The_design_s_fields_come_first_in_their_order(Type type, string design)
    {
        var names = design.Split(' ');
        var declared = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name)
            .Take(names.Length);
        Assert.Equal(names, declared);
    }

    [Fact]
    public void The_last_shot_of_each_slot_is_held_as_a_scene_object()
    {
        // The firers' arrays of their last shots are scene objects, whatever else keeps track of a shot's life.
        foreach (var type in new[] { typeof(Corona), typeof(TapToStart), typeof(hand) })
        {
            var gun = type.GetField("Gun", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;
            Assert.Equal(typeof(GameObject[]), gun.FieldType);
        }
    }
}
