/*
 * Builds one "Effects" object that carries the pools and the EffectManager, which other code such
 * as a chest reaches as a scene singleton. Debris, part burst, money text and smoke are templates
 * under an inactive child, and the pools get them by reference. The crown, coin goal and coin
 * burst sit directly under "Effects", while the confetti hangs on the race camera. The pieces are
 * built before the components, whose configure callbacks need them.
 */
using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Content;

/// <summary>
/// The race's effects: the pools of debris, part bursts, money texts and smoke, the win confetti in front of
/// the race camera, the coin burst, the flying coins' goal and the leader crown.
/// </summary>
public static class EffectsContent
{
    // Particles leave along local +Z; this turns it to point up.
    private static readonly Quaternion PointUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>
    /// Shared by the money text, the flying coins and the crown, so a change here recolours all
    /// three.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#F5C542");

    /// <summary>Builds the "Effects" object; freed coins and coin bursts fly to the wallet's <paramref name="coinIcon"/>.</summary>
    public static EffectManager Build(Scene scene, Camera digCamera, UiRect coinIcon)
    {
        var effects = scene.CreateObject("Effects");
        var templates = scene.CreateObject("Templates", effects);
        // Switched off before anything is built beneath it, so a template does not run by itself;
        // the smoke, for one, is set to play on activation.
        templates.SetActive(false);

        var goal = scene.CreateObject("CoinGoal", effects);
        var crown = BuildCrown(scene, effects);
        var coins = BuildCoinBurst(scene, effects, digCamera, coinIcon);
        // Parented to the camera's object, so it travels with the race view. The pool receives
        // this very system, not one from under the templates.
        var confetti = BuildConfetti(scene, digCamera.Object);

        var debris = Debris(scene, templates);
        var destroyed = DestroyBurst(scene, templates);
        var money = MoneyText(scene, templates);
        var smoke = SmokePuff(scene, templates);

        effects.AddComponent<ObjectPool>(pool =>
        {
            pool._template = debris;
            pool._warmDebris = 40;
            pool.DestroyParticles = destroyed;
            pool.ConfettiParticles = confetti;
        });
        effects.AddComponent<PoolMoney>(pool => pool.template = money);
        effects.AddComponent<PoolSmoke>(pool => pool.template = smoke);
        return effects.AddComponent<EffectManager>(manager =>
        {
            manager._crownTransform = crown;
            manager._goal = goal;
            manager._camera = digCamera;
            manager._coinImage = coinIcon;
            // Covers two layers: the racing machines' parts and the workshop's forms.
            manager._partsLayer = GameLayers.Mask(GameLayers.MachineParts, GameLayers.Forms);
            manager._coinParticles = coins;
        });
    }

    /// <summary>
    /// Start colour, gravity and material keep their defaults here, unlike in the part burst; only
    /// the end colour is fixed, a white that is still 60% opaque.
    /// </summary>
    private static ParticleSystem Debris(Scene scene, SceneObject parent)
    {
        var obj = scene.CreateObject("Debris", parent);
        obj.LocalRotation = PointUp;
        return obj.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 18;
            p.Duration = 0.1f;
            p.SpreadAngle = 75f;
            p.SpeedMin = 2f;
            p.SpeedMax = 5f;
            p.LifetimeMin = 0.45f;
            p.LifetimeMax = 0.85f;
            p.StartSize = 0.28f;
            p.EndSize = 0.08f;
            p.EndColor = Color.White.WithAlpha(0.6f);
            // Holds one burst of 18 with 6 to spare; two bursts alive at once would need 36.
            p.MaxParticles = 24;
        });
    }

    /// <summary>
    /// Spreads over 180 degrees, so the object is not turned by PointUp as the narrower debris and
    /// smoke are. The end colour has zero alpha, so pieces fade out instead of popping away.
    /// </summary>
    private static ParticleSystem DestroyBurst(Scene scene, SceneObject parent)
    {
        var obj = scene.CreateObject("PartBurst", parent);
        return obj.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 28;
            p.Duration = 0.1f;
            p.SpreadAngle = 180f;
            p.SpeedMin = 2f;
            p.SpeedMax = 6f;
            p.LifetimeMin = 0.4f;
            p.LifetimeMax = 0.8f;
            // A light pull: over the longest life of 0.8 s it adds a drop of about 0.5 × 4 × 0.8²
            // = 1.3 units.
            p.Gravity = new Vector3(0f, -4f, 0f);
            p.StartColor = new Color(1f, 0.8f, 0.3f);
            p.EndColor = new Color(0.35f, 0.35f, 0.38f, 0f);
            p.StartSize = 0.35f;
            p.EndSize = 0.1f;
            p.MaxParticles = 32;
            p.RendererMaterial = new Material("PartBurst");
        });
    }

    /// <summary>
    /// The label goes on before MoneyParticle, so it is already on the object when that component
    /// is created. Its text is not set here.
    /// </summary>
    private static MoneyParticle MoneyText(Scene scene, SceneObject parent)
    {
        var obj = scene.CreateObject("MoneyText", parent);
        obj.AddComponent<TextLabel3D>(label =>
        {
            label.Color = Gold;
            label.Size = 8f;
        });
        return obj.AddComponent<MoneyParticle>();
    }

    private static Smoke SmokePuff(Scene scene, SceneObject parent)
    {
        var obj = scene.CreateObject("Smoke", parent);
        obj.LocalRotation = PointUp;
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnActivate = true;
            // Runs on unscaled time, so the puff keeps its pace when game time is slowed or
            // stopped.
            p.UseUnscaledTime = true;
            p.BurstCount = 8;
            p.SpreadAngle = 35f;
            p.SpeedMin = 0.3f;
            p.SpeedMax = 0.8f;
            p.LifetimeMin = 1f;
            p.LifetimeMax = 1.8f;
            p.Gravity = Vector3.Zero;
            p.StartColor = new Color(0.8f, 0.8f, 0.82f, 0.8f);
            p.EndColor = new Color(0.6f, 0.6f, 0.62f, 0f);
            p.StartSize = 0.3f;
            p.EndSize = 0.7f;
            p.MaxParticles = 12;
        });
        return obj.AddComponent<Smoke>();
    }

    private static ParticleSystem BuildConfetti(Scene scene, SceneObject digCamera)
    {
        // In front of the race camera (which looks along its local −z), so the burst fills the win screen.
        var obj = scene.CreateObject("Confetti", digCamera);
        // Starts 5 units below the camera's line of sight and 12 ahead of it, so the upward burst
        // rises through the picture.
        obj.LocalPosition = new Vector3(0f, -5f, -12f);
        obj.LocalRotation = PointUp;
        return obj.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 140;
            p.Duration = 0.2f;
            p.SpreadAngle = 40f;
            p.SpeedMin = 7f;
            p.SpeedMax = 12f;
            p.LifetimeMin = 2f;
            p.LifetimeMax = 3f;
            // Sets how high the confetti climbs: straight up at 7 it gains 7² / (2 × 5) = 4.9
            // units, about back to the camera's height, and at 12 it could gain 14.4. Change
            // speed, gravity and the start offset together.
            p.Gravity = new Vector3(0f, -5f, 0f);
            p.StartColor = Color.FromHex("#FFD23F");
            p.EndColor = Color.FromHex("#EE4266");
            p.StartSize = 0.22f;
            p.EndSize = 0.18f;
            p.MaxParticles = 160;
            p.RendererMaterial = new Material("Confetti");
        });
    }

    private static CoinsVFX BuildCoinBurst(Scene scene, SceneObject parent, Camera digCamera, UiRect coinIcon)
    {
        var obj = scene.CreateObject("CoinBurst", parent);
        // On a plane nearer the camera than the field, so the coins fly over the blocks.
        obj.Position = new Vector3(0f, 0f, 3f);
        obj.AddComponent<ParticleSystem>(p =>
        {
            // A soft puff that lives long enough to reach the icon: the homing covers the way in half a lifetime.
            p.BurstCount = 16;
            p.Duration = 0.1f;
            p.SpreadAngle = 180f;
            p.SpeedMin = 0.5f;
            p.SpeedMax = 1.5f;
            p.LifetimeMin = 2f;
            p.LifetimeMax = 2.4f;
            // No gravity, so nothing here drags the coins down on their way to the icon.
            p.Gravity = Vector3.Zero;
            p.StartColor = Gold;
            p.EndColor = Gold;
            p.StartSize = 0.3f;
            p.EndSize = 0.25f;
            // Room for two overlapping bursts of 16, but not for a third, which would make 48.
            p.MaxParticles = 40;
            p.RendererMaterial = new Material("Coins");
        });
        // Added after the particle system on the same object. The target is a UI rectangle, not a
        // world position, so the race camera is handed over with it.
        return obj.AddComponent<CoinsVFX>(vfx =>
        {
            vfx._camera = digCamera;
            vfx._targetPosition = coinIcon;
        });
    }

    private static SceneObject BuildCrown(Scene scene, SceneObject parent)
    {
        var crown = scene.CreateObject("Crown", parent);
        // One material for the band and the points, so changing it changes the whole crown.
        var gold = new Material("Crown", Gold);
        var band = scene.CreateObject("Band", crown);
        band.LocalScale = new Vector3(0.9f, 0.3f, 0.3f);
        band.AddComponent<MeshRenderer>(r => r.SharedMaterial = gold);
        // Gives points at x = -0.3, 0 and 0.3. With meshes one unit across, the outer ones reach
        // 0.425, inside the band's half width of 0.45, and their bases at y = 0.125 sink slightly
        // into its top at 0.15.
        for (var i = -1; i <= 1; i++)
        {
            var point = scene.CreateObject("Point", crown);
            point.LocalPosition = new Vector3(i * 0.3f, 0.3f, 0f);
            point.LocalScale = new Vector3(0.25f, 0.35f, 0.25f);
            point.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Cone;
                r.SharedMaterial = gold;
            });
        }
        // Starts hidden; EffectManager holds the reference to it.
        crown.SetActive(false);
        return crown;
    }
}
