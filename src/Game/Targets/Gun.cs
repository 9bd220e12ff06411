/*
 * Flies a projectile by moving its local position towards zero every frame, while its collider's
 * centre closes on zero at a slower rate of its own. Start readies the layer, collider and sprite,
 * and caches the collider that Update moves; Renew clears that state for reuse.
 */
using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Targets;

/// <summary>A fired projectile: flies in its gun slot's space to the slot's origin and goes just before it.</summary>
public sealed class Gun : Behaviour, IRecycledComponent
{
    private const float Speed = 15f;
    private const float CentreSpeed = 11f;
    private const float RemoveBelowZ = 0.1f;

#pragma warning disable CS0169, CS0414, CS0649 // v2 and v2C stay zero by design; S and N are kept for the scene
    private Vector3 v2;
    private Vector3 v2C;
    public string S = "";
    private string N = "";
#pragma warning restore CS0169, CS0414, CS0649

    private SphereCollider? _collider;

    void IRecycledComponent.Renew()
    {
        v2 = default;
        v2C = default;
        S = "";
        N = "";
        // Update skips the collider while this is null, so a renewed projectile does not move one
        // cached earlier; Start looks it up.
        _collider = null;
    }

    protected override void Start()
    {
        N = GameObject.Name;

        // The copy must meet targets whatever layer its template was left on.
        GameObject.Layer = Layers.Projectile;
        _collider = GetComponent<SphereCollider>();
        if (_collider != null)
        {
            _collider.Enabled = true;
        }

        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.Enabled = true;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var o = GameObject;
        o.LocalPosition = MathUtil.MoveTowards(o.LocalPosition, v2, Speed * dt);
        if (_collider != null)
        {
            _collider.Center = MathUtil.MoveTowards(_collider.Center, v2C, CentreSpeed * dt);
        }

        // Only local Z is tested, after the move: starting at Z 15 straight ahead, removal comes
        // after just under a second (14.9 / 15). A projectile placed below 0.1 goes on its first
        // update.
        if (o.LocalPosition.Z < RemoveBelowZ)
        {
            o.Destroy();
        }
    }
}
