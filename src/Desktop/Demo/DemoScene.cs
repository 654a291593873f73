/*
 * Builds the whole demo world in one call to Build: camera and light, ground and lane lines, boxes
 * and other shapes, soldiers, a particle fountain, then the UI and its controller. Shape makes a
 * plain mesh object, Box adds what a click needs to hit it, and Soldier sets up an animated
 * figure. The moving parts get their behaviour from the Demo components attached here.
 * DemoController relies on the layer and name constants to find what was built.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Desktop.Demo;

/// <summary>
/// A small scene that shows the platform at work: lit boxes on a ground, a box picked by a click through a
/// ray cast, soldiers in each pose, a line, particles and a UI with a button that logs its clicks.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// A layer index, not a mask: DemoController shifts 1 by it to make the ray's mask.
    /// </summary>
    public const int PickLayer = 8;
    public const int GroundLayer = 9;
    /// <summary>
    /// Shared by the box built below and the lookup in DemoController.ReportStatus, so both change
    /// together.
    /// </summary>
    public const string TargetName = "Box Orange";

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Makes this world the current one until Build returns, also when it throws.
        using var current = world.MakeCurrent();
        world.Application.TargetFrameRate = 60;

        var cameraObj = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.56f, 0.74f, 0.9f);
        // The position must be set before LookAt, which turns the camera from where it stands.
        // From 11 up and 14.3 back of the point it looks at, the view slopes down by about 38
        // degrees.
        cameraObj.Transform.Position = new Vector3(0f, 11f, -12.5f);
        cameraObj.Transform.LookAt(new Vector3(0f, 0f, 1.8f));

        var lightObj = new SceneObject(world, "Sun");
        var light = lightObj.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.36f, 0.4f, 0.5f);
        lightObj.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.45f, -1f, 0.6f));

        // Centred at y = -0.1 and 0.2 thick, so the top face lies at y = 0, the level the objects
        // below are placed against.
        var ground = Shape(world, "Ground", PrimitiveShape.Cube, new(0f, -0.1f, 0.5f), new(11f, 0.2f, 22f), new(0.42f, 0.56f, 0.4f));
        ground.Layer = GroundLayer;
        ground.AddComponent<BoxCollider>();
        // Five lines, at x = -4, -2, 0, 2 and 4, raised 0.02 so they do not lie in the same plane
        // as the ground's top.
        for (var x = -4; x <= 4; x += 2)
        {
            var stripe = new SceneObject(world, $"Lane {x}");
            var line = stripe.AddComponent<LineRenderer>();
            line.SetPosition(0, new Vector3(x, 0.02f, -10f));
            line.SetPosition(1, new Vector3(x, 0.02f, 10f));
            line.Width = 0.05f;
            line.Color = new Color(0.86f, 0.92f, 0.82f);
        }

        // A box rests on the ground when its y is half its size, as here with 0.5 for size 1 and
        // 0.75 for size 1.5 below; change the two together.
        Box(world, "Box Red", new(-3f, 0.5f, -1f), 1f, new(0.86f, 0.2f, 0.18f));
        Box(world, TargetName, new(0f, 0.75f, 1f), 1.5f, new(0.98f, 0.55f, 0.12f));
        Box(world, "Box Yellow", new(3f, 0.6f, -0.5f), 1.2f, new(0.95f, 0.85f, 0.2f));
        Box(world, "Box Green", new(-2.5f, 0.6f, 4f), 1.2f, new(0.25f, 0.7f, 0.3f));
        Box(world, "Box Blue", new(2.6f, 0.7f, 4.5f), 1.4f, new(0.2f, 0.42f, 0.9f));
        var spinner = Box(world, "Box Purple", new(0f, 1.6f, 6.5f), 1.2f, new(0.6f, 0.3f, 0.8f));
        spinner.AddComponent<DemoSpinner>();
        var stack = Box(world, "Box White", new(0f, 0.4f, 6.5f), 0.8f, new(0.92f, 0.92f, 0.9f));
        // Widens the cube into a slab under the purple box. The height stays 0.8, so at y = 0.4 it
        // still stands on the ground.
        stack.Transform.LocalScale = new Vector3(2.4f, 0.8f, 2.4f);

        Shape(world, "Sphere", PrimitiveShape.Sphere, new(-4f, 0.6f, 7.5f), new(1.2f), new(0.9f, 0.35f, 0.55f));
        Shape(world, "Cylinder", PrimitiveShape.Cylinder, new(4f, 0.75f, 7.5f), new(1f, 1.5f, 1f), new(0.3f, 0.75f, 0.8f));
        Shape(world, "Cone", PrimitiveShape.Cone, new(-4.2f, 0.6f, 1.5f), new(1f, 1.2f, 1f), new(0.85f, 0.75f, 0.55f));

        Soldier(world, "Walker", new(-2f, 0f, -3.5f), new(0.2f, 0.45f, 0.9f), CharacterPose.Walk).AddComponent<DemoPatrol>();
        Soldier(world, "Shooter", new(2.5f, 0f, 1.8f), new(0.85f, 0.25f, 0.2f), CharacterPose.Shoot).AddComponent<DemoShooter>();
        Soldier(world, "Dancer", new(-1.8f, 0f, 1.6f), new(0.2f, 0.7f, 0.35f), CharacterPose.Dance);
        Soldier(world, "Faller", new(1.6f, 0f, -2.5f), new(0.9f, 0.75f, 0.2f), CharacterPose.Stand).AddComponent<DemoFaller>();

        var fountain = new SceneObject(world, "Fountain");
        fountain.Transform.Position = new Vector3(3.6f, 0.1f, -3.8f);
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.StartColor = new Color(1f, 0.8f, 0.25f);
        particles.DirectionBias = new Vector3(0f, 1.5f, 0f);
        particles.StartSpeed = 5f;
        particles.StartSize = 0.18f;
        particles.StartLifetime = 1.1f;
        particles.GravityModifier = 6f;
        fountain.AddComponent<DemoEmitter>();

        var ui = DemoUI.Build(world);
        var controller = new SceneObject(world, "Demo").AddComponent<DemoController>();
        // DemoController.Start reads this to hook the button, so it has to be assigned before
        // Start runs.
        controller.UI = ui;
    }

    /// <summary>
    /// Adds no collider, so an object made by this alone cannot be hit by the pick ray.
    /// </summary>
    private static SceneObject Shape(World world, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return obj;
    }

    /// <summary>
    /// Both the layer and the collider are needed for picking: the ray tests colliders and keeps to
    /// PickLayer.
    /// </summary>
    private static SceneObject Box(World world, string name, Vector3 position, float size, Color color)
    {
        var obj = Shape(world, name, PrimitiveShape.Cube, position, new Vector3(size), color);
        obj.Layer = PickLayer;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    private static SceneObject Soldier(World world, string name, Vector3 position, Color color, CharacterPose pose)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = position;
        var animator = obj.AddComponent<Animator>();
        animator.SetInteger("State", (int)pose);
        var body = obj.AddComponent<CharacterBody>();
        body.Height = 1.3f;
        body.Color = color;
        // The Dance flag wins over State, so while it is set, changes to State do not show.
        // Otherwise State is cast straight back to the pose, which is how DemoFaller switches
        // poses at run time.
        body.PoseSelector = a => a.GetBool("Dance") ? CharacterPose.Dance : (CharacterPose)a.GetInteger("State");
        if (pose == CharacterPose.Dance) animator.SetBool("Dance", true);
        return obj;
    }
}
