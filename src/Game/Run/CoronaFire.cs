/*
 * Turns held touches into volleys, at most one per timeloop of game time; Update calls it only
 * while Go3 is set. Each touch is resolved to a slot and T takes the text of its combination.
 * FireSlot then reads T to name the shot and to bring the button tags and clips in line.
 */
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;

namespace QuadShot.Gameplay.Run;

/// <summary>Fire controls: held fingers fire volleys from their quadrants and press or release the HUD slot buttons.</summary>
public sealed partial class Corona
{
    private void FireControls()
    {
        var input = Input;
        int n = input.TouchCount;
        if (n == 0)
        {
            return;
        }

        float now = Time.GameTime;
        // Strict comparison: a frame that falls exactly on time still waits.
        if (!(time < now))
        {
            return;
        }

        var touches = new TouchSlots(v1, iGunHome, sw, sh);
        foreach (int j in touches.Held(input))
        {
            int s = touches.Read(j, input.GetTouch(j).Position);
            T = CombinedText(n, j, s);
            // The unsigned cast rejects negative slots as well as those above 3.
            if ((uint)s < 4 && !GameObject.IsNone(GunHome[s]))
            {
                FireSlot(s);
            }
        }

        time = now + timeloop;
    }

    /// <summary>
    /// The entry at the touch's own index comes first: with iGunHome starting 0, 2, touch 0 gets
    /// Of(0, 2) and touch 1 gets Of(2, 0). One finger, or more than four, gives the touch's slot
    /// alone.
    /// </summary>
    private string CombinedText(int n, int j, int s)
    {
        var g = iGunHome;
        switch (n)
        {
            case 2:
                return j == 0 ? SlotText.Of(g[0], g[1]) : SlotText.Of(g[1], g[0]);
            case 3:
                return j switch
                {
                    0 => SlotText.Of(g[0], g[2], g[1]),
                    1 => SlotText.Of(g[1], g[2], g[0]),
                    _ => SlotText.Of(g[2], g[1], g[0]),
                };
            case 4:
                return SlotText.All;
            default:
                return SlotText.Of(s);
        }
    }

    private void FireSlot(int s)
    {
        var home = GunHome[s];
        var shot = SlotFire.Fire(Scene, home, Part[s], home.Name);
        Gun[s] = shot;
        GunLife[s] = shot;

        int mask = SlotText.MaskOf(T);
        for (int k = 0; k < 4; k++)
        {
            // Only a button still tagged "P" is released, so the clip plays once and not on every
            // volley. Slots in the mask are left pressed.
            if ((mask & (1 << k)) == 0 && TxM[k] != null && TxM[k].Tag == "P")
            {
                TxM[k].GetComponent<Animation>()?.Play(SlotText.ReleaseClip[k]);
                TxM[k].Tag = "S";
            }
        }

        shot.Name = SlotText.Set(mask);
        // The tag also keeps a held button from restarting its press clip each volley.
        if (TxM[s] != null && TxM[s].Tag != "P")
        {
            TxM[s].GetComponent<Animation>()?.Play(SlotText.PressClip[s]);
            TxM[s].Tag = "P";
        }
    }
}
