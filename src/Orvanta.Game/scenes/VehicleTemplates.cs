/*
 * Builds the player templates the level spawns from, one per entry of the vehicle catalogue and in
 * the same order. All makes one shared shadow, then calls Vehicle for each design. Vehicle puts
 * together the body, collider, nested picture holders and animator that every craft has, then
 * hands over to Racer with Thrust, Dragon or Albatross according to the design's kind. Those
 * helpers only add components and wire references to the objects already made, so the container,
 * model and animator must exist before they run.
 */
using System.Numerics;
using Orvanta.Engine.Animation;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Effects;
using Orvanta.Game.World.Scenery;

namespace Orvanta.Game.Scenes;

/// <summary>The vehicle templates, one per vehicle number.</summary>
public static class VehicleTemplates
{
    /// <summary>Every vehicle, each with the burst of the world it flies: <paramref name="skyExplosion"/> for the open sky.</summary>
    public static List<SceneObject> All(SceneObject explosion, SceneObject skyExplosion)
    {
        // Made once before the loop, so every vehicle's Shadow component points at the same
        // template.
        var shadow = ShadowTemplate();
        var templates = new List<SceneObject>();
        // Catalogue order is kept because a template's place in the list is its vehicle number:
        // Skylark lands at 2 and Albatross at 7. The backgrounds and control schemes are listed in
        // that order too.
        foreach (var design in VehicleCatalog.Vehicles)
        {
            // Only Skylark and Albatross have Sky set, so those two get the sky burst and the
            // other six the cave's.
            templates.Add(Vehicle(design, design.Sky ? skyExplosion : explosion, shadow));
        }
        return templates;
    }

    /// <summary>
    /// Assembles one complete template from a design. Leaving the shadow out gives the same vehicle
    /// without a Shadow component.
    /// </summary>
    public static SceneObject Vehicle(VehicleDesign design, SceneObject explosion, SceneObject? shadow = null)
    {
        var vehicle = SceneObject.CreateTemplate(design.Name);
        vehicle.Tag = "Player";
        vehicle.Layer = Layers.LayerNamed("Player");
        var body = vehicle.AddComponent<Body2D>();
        // Gravity sets the kinds apart: rockets stay near 1, the Dragon's 1.6 pulls it down hard
        // between flaps, and the Albatross's 0 leaves it to its controller.
        body.GravityScale = design.GravityScale;
        body.Mass = 1f;
        // Physics may not turn the body, so the collider stays level; any tilt belongs to the
        // child objects that carry the picture.
        body.LockRotation = true;
        var box = vehicle.AddComponent<BoxShape2D>();
        // Hits are judged by the design's width and height, not by the picture, so changing the
        // art or DrawScale leaves the collisions as they were.
        box.Size = new Vector2(design.Width, design.Height);
        vehicle.AddComponent<RigidbodyInterface>();
        // Two nested holders let the visuals move apart from the body: the container goes to the
        // racer and the albatross controllers, the model inside it carries the picture and any
        // flame or spinner.
        var container = vehicle.CreateChild("RocketContainer");
        var model = container.CreateChild("ActualRocket");
        var renderer = Model(model, design.SpriteName, design.StandIn);
        var animator = model.AddComponent<Animator>();
        // Added ahead of the switch so that every kind has these two parameters; only the Dragon
        // adds a third, Jumping.
        animator.AddParameter("Grounded", AnimatorParameterType.Bool);
        animator.AddParameter("VerticalSpeed", AnimatorParameterType.Float);
        switch (design.Kind)
        {
            case VehicleKind.Flapper:
                Dragon(vehicle, design, model, renderer, animator, explosion);
                break;
            case VehicleKind.Glider:
                Albatross(vehicle, design, container, explosion);
                break;
            // Rockets come here, and so would any new kind without a case of its own.
            default:
                Racer(vehicle, design, container, model, explosion);
                Thrust(vehicle, design, model);
                break;
        }
        if (shadow != null)
        {
            var drop = vehicle.AddComponent<Shadow>();
            drop.ShadowBlueform = shadow;
            drop.GroundMask = Layers.MaskOf("Ground");
            drop.ShadowOffset = new Vector3(0f, 0.12f, 0f);
            drop.MaximumVerticalDistance = 20f;
        }
        return vehicle;
    }

    /// <summary>The picture at its own pixel size, a little larger than the collider so the vehicle reads at a glance.</summary>
    public static SpriteDrawer Model(SceneObject holder, string sprite, Color standIn)
    {
        var renderer = holder.AddComponent<SpriteDrawer>();
        renderer.Sprite = SceneArt.Sprite(sprite, standIn, 160, 96, ArtLibrary.PixelsPerUnit);
        // The drawn size follows the sprite's world size, not the design's: a sprite 1.2 units
        // wide is drawn 1.32 wide.
        renderer.Size = renderer.Sprite.WorldSize * VehicleCatalog.DrawScale;
        // Vehicles draw at 20. The flames and the ghost at 19 fall behind, spinners at 21 lie on
        // top, and the shadow at 13 is well below.
        renderer.DrawOrder = 20;
        return renderer;
    }

    /// <summary>The held climb seen and heard: a flame at the tail and a looping roar.</summary>
    private static void Thrust(SceneObject vehicle, VehicleDesign design, SceneObject model)
    {
        // The flame sits behind the model at its tail, so it pitches and banks with it.
        var flame = model.CreateChild("Flame");
        // Placed by the collider's width: for the Comet, 1.2 wide, the flame's middle is 0.43
        // units behind the model's.
        flame.Transform.LocalPosition = new Vector3(-design.Width * 0.36f, 0f, 0f);
        var flameRenderer = flame.AddComponent<SpriteDrawer>();
        flameRenderer.Sprite = SceneArt.Sprite(ArtNames.ThrustFlame, Color.FromHex(0xFFB347), 96, 48, 100f);
        // Also scaled from the design, so a slimmer craft gets a thinner flame: 0.66 by 0.34 for
        // the Comet, 0.66 by 0.28 for Paperwing.
        flameRenderer.Size = new Vector2(design.Width * 0.55f, design.Height * 0.7f);
        flameRenderer.DrawOrder = 19;
        var roar = vehicle.AddComponent<SoundPlayer>();
        roar.Clip = SceneArt.Clip(SoundBank.Thrust, 1f);
        roar.Loop = true;
        // Gets the very drawer and sound player set up above, so both have to be made first.
        var thrust = vehicle.AddComponent<ThrustFeedback>();
        thrust.Flame = flameRenderer;
        thrust.Roar = roar;
    }

    /// <summary>
    /// Sets up the controller shared by the rockets. This is where the design's FlyForce and
    /// MaximumVelocity are both used; the other two kinds read FlyForce alone.
    /// </summary>
    private static void Racer(SceneObject vehicle, VehicleDesign design, SceneObject container, SceneObject model, SceneObject explosion)
    {
        var racer = vehicle.AddComponent<CaveRacer>();
        racer.FlyForce = design.FlyForce;
        racer.MaximumVelocity = design.MaximumVelocity;
        racer.RocketContainer = container;
        racer.ActualRocket = model;
        racer.Explosion = explosion;
        racer.DeathSoundFx = SceneArt.Clip(SoundBank.Explosion, 1.2f);
        // The vehicle only rises and falls; holding it at its x on the ground would fight the walls.
        racer.ShouldResetPosition = false;
        // Spinning parts are chosen by picture name, not by list position, so a design given
        // another SpriteName loses its propeller or rotor. The remaining rockets get none.
        if (design.SpriteName == ArtNames.Vehicle(1))
        {
            Spinner(model, "Propeller", ArtNames.Propeller, new Vector3(0.68f, -0.07f, 0f), new Vector2(0.22f, 0.72f), 0f, 1500f);
        }
        else if (design.SpriteName == ArtNames.Vehicle(3))
        {
            // The rotor lies flat on the mast: turned a quarter so its spin axis stands upright.
            Spinner(model, "Rotor", ArtNames.Rotor, new Vector3(0.06f, 0.34f, 0f), new Vector2(0.2f, 1.4f), 90f, 1100f);
        }
    }

    /// <summary>
    /// Adds a turning part to the model, so it follows the model's own movement. Position and size
    /// are given for the undrawn scale and enlarged here.
    /// </summary>
    private static void Spinner(SceneObject model, string name, string art, Vector3 at, Vector2 size, float roll, float speed)
    {
        var part = model.CreateChild(name);
        // The offset takes the same scale as the picture, or the part would slip from its mount:
        // the propeller's 0.68 becomes 0.748.
        part.Transform.LocalPosition = at * VehicleCatalog.DrawScale;
        part.Transform.LocalAngles = new Vector3(0f, 0f, roll);
        var renderer = part.AddComponent<SpriteDrawer>();
        renderer.Sprite = SceneArt.Sprite(art, Color.FromHex(0x8A93B8), 24, 80, ArtLibrary.PixelsPerUnit);
        renderer.Size = size * VehicleCatalog.DrawScale;
        renderer.DrawOrder = 21;
        part.AddComponent<SpinX>().speed = speed;
    }

    /// <summary>
    /// Adds the flapping wings, the fire and the controller. Wings and fire are two FlapPose
    /// components, each following its own animator.
    /// </summary>
    private static void Dragon(SceneObject vehicle, VehicleDesign design, SceneObject model, SpriteDrawer renderer, Animator animator, SceneObject explosion)
    {
        // Jumping is declared on both the model's and the flame's animator, because each FlapPose
        // here has a different Source.
        animator.AddParameter("Jumping", AnimatorParameterType.Bool);
        var wings = model.AddComponent<FlapPose>();
        wings.Source = animator;
        wings.Rest = renderer.Sprite;
        wings.Flapping = SceneArt.Sprite(ArtNames.DragonFlap, design.StandIn, 160, 96, ArtLibrary.PixelsPerUnit);
        var flame = model.CreateChild("Flame");
        flame.Transform.LocalPosition = new Vector3(0.78f, -0.02f, 0f) * VehicleCatalog.DrawScale;
        var flameRenderer = flame.AddComponent<SpriteDrawer>();
        flameRenderer.Sprite = SceneArt.Sprite(ArtNames.DragonFlame, Color.FromHex(0xFF9A3C), 120, 60, ArtLibrary.PixelsPerUnit);
        flameRenderer.Size = new Vector2(1f, 0.5f);
        flameRenderer.DrawOrder = 19;
        // Hidden at the start, so no fire shows before the first burst.
        flameRenderer.Visible = false;
        var flameAnimator = flame.AddComponent<Animator>();
        flameAnimator.AddParameter("Jumping", AnimatorParameterType.Bool);
        var burst = flame.AddComponent<FlapPose>();
        burst.Source = flameAnimator;
        burst.Flapping = flameRenderer.Sprite;
        // Longer than the 0.12 cooldown below, so with quick taps a new flap can come before the
        // last burst has run out.
        burst.HoldSeconds = 0.22f;
        var dragon = vehicle.AddComponent<Dragon>();
        // FlyForce is an upward push here, 5 for the Dragon, rather than a rocket's climbing
        // force.
        dragon.FlapForce = new Vector3(0f, design.FlyForce, 0f);
        dragon.CooldownBetweenFlaps = 0.12f;
        dragon.Flame = flame;
        dragon.Explosion = explosion;
        dragon.FlapSoundFx = SceneArt.Clip(SoundBank.Flap);
        dragon.DeathSoundFx = SceneArt.Clip(SoundBank.Roar, 1f);
        dragon.ShouldResetPosition = false;
    }

    /// <summary>
    /// Adds the sideways controller. It needs no thrust parts and moves the container, not the
    /// model.
    /// </summary>
    private static void Albatross(SceneObject vehicle, VehicleDesign design, SceneObject container, SceneObject explosion)
    {
        var bird = vehicle.AddComponent<AlbatrossController>();
        // For this kind FlyForce means sideways speed, 8 in the catalogue, so tuning it does not
        // change any climb.
        bird.MoveSpeed = design.FlyForce;
        bird.MovementInertia = 0.25f;
        // The death bounds reach far off screen; the bird keeps to the visible sky.
        bird._boundsSecurity = 12f;
        bird.AlbatrossBody = container;
        bird.ShouldResetPosition = false;
        bird.Explosion = explosion;
        bird.DeathSoundFx = SceneArt.Clip(SoundBank.Squawk, 0.6f);
    }

    /// <summary>
    /// Builds the dark patch that vehicles cast on the ground; each Shadow component refers to it
    /// as its blueform.
    /// </summary>
    private static SceneObject ShadowTemplate()
    {
        var shadow = SceneObject.CreateTemplate("Shadow");
        var renderer = shadow.AddComponent<SpriteDrawer>();
        renderer.Sprite = SceneArt.Sprite(ArtNames.Shadow, Color.FromHex(0x120E26, 0.4f), 128, 32, ArtLibrary.PixelsPerUnit);
        // With the 2.5 scale below, the patch is 3.25 by 0.75 units at full size.
        renderer.Size = new Vector2(1.3f, 0.3f);
        renderer.DrawOrder = 13;
        // Shrinks with height from this size: about a vehicle's length at a usual height over the floor.
        shadow.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        return shadow;
    }
}
