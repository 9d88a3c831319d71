using System.Numerics;
using Orvanta.Engine.Animation;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;
using Orvanta.Game.World.Characters;

namespace Orvanta.Game.Scenes;

/// <summary>The vehicle templates, one per vehicle number.</summary>
public static class VehicleTemplates
{
    public static List<SceneObject> All(SceneObject explosion)
    {
        var templates = new List<SceneObject>();
        foreach (var design in VehicleCatalog.Vehicles)
        {
            templates.Add(Vehicle(design, explosion));
        }
        return templates;
    }

    public static SceneObject Vehicle(VehicleDesign design, SceneObject explosion)
    {
        var vehicle = SceneObject.CreateTemplate(design.Name);
        vehicle.Tag = "Player";
        vehicle.Layer = Layers.LayerNamed("Player");
        var body = vehicle.AddComponent<Body2D>();
        body.GravityScale = design.GravityScale;
        body.Mass = 1f;
        body.LockRotation = true;
        var box = vehicle.AddComponent<BoxShape2D>();
        box.Size = new Vector2(design.Width * 0.85f, design.Height * 0.85f);
        vehicle.AddComponent<RigidbodyInterface>();
        var container = vehicle.CreateChild("RocketContainer");
        var model = container.CreateChild("ActualRocket");
        var renderer = model.AddComponent<SpriteDrawer>();
        renderer.Sprite = SceneArt.Sprite(design.SpriteName, design.StandIn, 64, 32, 64f);
        renderer.Size = new Vector2(design.Width, design.Height * 1.3f);
        renderer.DrawOrder = 20;
        // The flame sits behind the model at its tail, so it pitches and banks with it.
        var flame = model.CreateChild("Flame");
        flame.Transform.LocalPosition = new Vector3(-design.Width * 0.36f, 0f, 0f);
        var flameRenderer = flame.AddComponent<SpriteDrawer>();
        flameRenderer.Sprite = SceneArt.Sprite(ArtNames.ThrustFlame, Color.FromHex(0xFFB347), 96, 48, 100f);
        flameRenderer.Size = new Vector2(design.Width * 0.55f, design.Height * 0.7f);
        flameRenderer.DrawOrder = 19;
        var roar = vehicle.AddComponent<SoundPlayer>();
        roar.Clip = SceneArt.Clip(SoundBank.Thrust, 1f);
        roar.Loop = true;
        var thrust = vehicle.AddComponent<ThrustFeedback>();
        thrust.Flame = flameRenderer;
        thrust.Roar = roar;
        var animator = model.AddComponent<Animator>();
        animator.AddParameter("Grounded", AnimatorParameterType.Bool);
        animator.AddParameter("VerticalSpeed", AnimatorParameterType.Float);
        var racer = vehicle.AddComponent<CaveRacer>();
        racer.FlyForce = design.FlyForce;
        racer.MaximumVelocity = design.MaximumVelocity;
        racer.RocketContainer = container;
        racer.ActualRocket = model;
        racer.Explosion = explosion;
        racer.DeathSoundFx = SceneArt.Clip("Explosion", 1.2f);
        // The vehicle only rises and falls; holding it at its x on the ground would fight the walls.
        racer.ShouldResetPosition = false;
        return vehicle;
    }
}
