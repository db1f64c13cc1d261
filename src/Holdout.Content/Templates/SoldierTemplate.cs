/*
 * Builds the soldier template and returns its ShooterController. The body and its Animator sit on
 * a child called Model, while the shooter is on the root and gets the muzzle, flash and projectile
 * by reference.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A soldier on a tower: turns to its target and fires its projectile from the muzzle; the special soldier fires rockets.</summary>
public static class SoldierTemplate
{
    /// <summary>
    /// The special flag changes just the name and the colour; it does not pick the projectile, so
    /// the caller must pass a rocket to get one fired. The muzzle's transform is handed over as the
    /// bullet's starting point, and the flash is its child, so moving the muzzle moves both.
    /// </summary>
    public static ShooterController Create(Bullet projectile, float damage = 1f, bool special = false)
    {
        var t = SceneObject.CreateTemplate(special ? "Special Soldier" : "Soldier");
        var model = SceneObject.Create("Model", t.transform);
        var animator = model.AddComponent<Animator>();
        animator.controller = Animations();
        var color = special ? DefenseParts.SpecialSoldier : DefenseParts.SoldierGreen;
        MeshRenderer.Add(model, PrimitiveShape.Capsule, color, new Vector3(0.6f, 1.6f, 0.6f), new Vector3(0f, 0.8f, 0f)).kind = "soldier";
        var muzzle = SceneObject.Create("Muzzle", t.transform, new Vector3(0.2f, 1.15f, 0.75f));
        var flash = SceneObject.Create("Muzzle Flash", muzzle.transform).AddComponent<ParticleEffect>();
        flash.color = Color.FromHex("#FFD166");
        flash.burstCount = 6;
        flash.lifetime = 0.15f;
        flash.speed = 2f;
        flash.gravity = 0f;
        flash.startSize = 0.12f;
        var shooter = t.AddComponent<ShooterController>();
        shooter.bullet = projectile;
        shooter.bulletInitPos = muzzle.transform;
        shooter.damage = damage;
        shooter.shootParticles = flash;
        return shooter;
    }

    private static AnimatorGraph Animations()
    {
        var g = new AnimatorGraph { name = "Soldier" };
        g.AddTrigger("Shoot");
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", 1f, true);
        var shoot = layer.AddState("Shoot", 0.6f, false);
        idle.AddTransition("Shoot").WhenTrigger("Shoot");
        layer.AddAnyStateTransition("Shoot").WhenTrigger("Shoot");
        // The shot plays to its end before Idle returns, since this transition waits for exit time
        // 1.
        shoot.AddTransition("Idle").WithExitTime(1f);
        return g;
    }
}
