/*
 * Answers a projectile's collision by passing its Damage and the contact point to the HPScript on
 * the same object. ChangeHPType picks the ChangeHP overload, and so which of the custom fields are
 * used.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Demo;

/// <summary>Turns projectile hits on the target into hit-point changes, labelled in the chosen style.</summary>
public class PlayerCollisionScript : Behaviour
{
    public EnumChangeHPType ChangeHPType;
    public Color CustomColor = Color.White;
    public Vector3 CustomForce = new(0f, 250f, 0f);
    public float CustomForceScatter = 50f;

    HPScript? _hp;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Projectile")) return;
        var projectile = collision.GameObject.GetComponent<ProjectileScript>();
        // Looked up on the first projectile hit and kept; while none is found, each later hit
        // tries again.
        _hp ??= GetComponent<HPScript>();
        if (projectile == null || _hp == null) return;
        float delta = projectile.Damage;
        var at = collision.Point;
        switch (ChangeHPType)
        {
            case EnumChangeHPType.Normal: _hp.ChangeHP(delta, at); break;
            case EnumChangeHPType.CustomColor: _hp.ChangeHP(delta, at, CustomColor); break;
            case EnumChangeHPType.CustomForce: _hp.ChangeHP(delta, at, CustomForce, CustomForceScatter); break;
            case EnumChangeHPType.CustomColorandForce: _hp.ChangeHP(delta, at, CustomForce, CustomForceScatter, CustomColor); break;
            // Only the text is fixed; colour still follows the sign and the force is the HPScript
            // default.
            case EnumChangeHPType.CustomText: _hp.ChangeHP(delta, at, "Custom Text"); break;
        }
    }
}
