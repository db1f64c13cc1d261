/*
 * Builds the templates that towers fire and returns their Bullet or Rocket component rather than
 * the object. Rocket adds a tip, a smoke trail and a blast trigger to the basic capsule, and takes
 * its explosion from Explosion.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The towers' projectiles: a bullet, and a rocket whose blast kills every zombie in it with an explosion.</summary>
public static class ProjectileTemplate
{
    /// <summary>
    /// The flight time is what goes into bulletSpeed, so a caller tunes the shot by duration.
    /// </summary>
    public static Bullet Bullet(float flightTime = 0.35f)
    {
        var t = SceneObject.CreateTemplate("Bullet");
        var look = MeshRenderer.Add(t, PrimitiveShape.Capsule, Color.FromHex("#FFE066"), new Vector3(0.2f, 0.2f, 0.7f));
        look.kind = "bullet";
        look.castShadow = false;
        var bullet = t.AddComponent<Bullet>();
        bullet.bulletSpeed = flightTime;
        bullet.bulletType = BulletType.Default;
        return bullet;
    }

    public static Rocket Rocket(float flightTime = 0.6f, float blastRadius = 2.5f)
    {
        var t = SceneObject.CreateTemplate("Rocket");
        var look = MeshRenderer.Add(t, PrimitiveShape.Capsule, Color.FromHex("#D9D9D9"), new Vector3(0.22f, 0.22f, 0.7f));
        look.kind = "rocket";
        look.castShadow = false;
        var tip = SceneObject.Create("Tip", t.transform, new Vector3(0f, 0f, 0.38f));
        // The cone points up by default; a quarter turn about X aims it along +Z, the way the
        // body's long side lies.
        tip.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        MeshRenderer.Add(tip, PrimitiveShape.Cone, Color.FromHex("#E63946"), new Vector3(0.22f, 0.22f, 0.22f)).castShadow = false;
        var trail = SceneObject.Create("Trail", t.transform, new Vector3(0f, 0f, -0.4f)).AddComponent<ParticleEffect>();
        trail.color = Color.FromHex("#BDBDBD");
        trail.rate = 40f;
        // With no burst, the trail comes purely from the steady rate of 40.
        trail.burstCount = 0;
        trail.lifetime = 0.35f;
        trail.speed = 0.4f;
        trail.gravity = -0.5f;
        trail.playOnAwake = true;
        var blast = t.AddComponent<SphereCollider>();
        blast.isTrigger = true;
        // The shift turns a layer number into a one-bit mask (layer 3 would give 8), so the blast
        // volume reacts to zombie bodies alone.
        blast.triggerMask = 1 << ZombieTemplate.BodyLayer;
        blast.radius = blastRadius;
        var rocket = t.AddComponent<Rocket>();
        rocket.bulletSpeed = flightTime;
        rocket.bulletType = BulletType.Rocket;
        rocket.explosionParticles = Explosion();
        return rocket;
    }

    /// <summary>Played by the pool each time it is shown.</summary>
    public static SceneObject Explosion()
    {
        // Fire and smoke get gravity of opposite sign, so they drift apart vertically, and the
        // smoke outlasts the fire, 1.1 against 0.7.
        var t = SceneObject.CreateTemplate("Explosion");
        t.AddComponent<DespawnParticles>();
        var fire = SceneObject.Create("Fire", t.transform).AddComponent<ParticleEffect>();
        fire.color = Color.FromHex("#FF7B00");
        fire.burstCount = 40;
        fire.lifetime = 0.7f;
        fire.speed = 6f;
        fire.startSize = 0.3f;
        fire.gravity = 2f;
        var smoke = SceneObject.Create("Smoke", t.transform).AddComponent<ParticleEffect>();
        smoke.color = Color.FromHex("#5C5C5C");
        smoke.burstCount = 24;
        smoke.lifetime = 1.1f;
        smoke.speed = 2.5f;
        smoke.startSize = 0.4f;
        smoke.gravity = -1f;
        return t;
    }
}
