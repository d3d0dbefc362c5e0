using System.Numerics;
using FarmFactory.Engine;
using EngineColor = FarmFactory.Engine.Color;
using PrimitiveShape = FarmFactory.Engine.PrimitiveShape;

namespace FarmFactory.Desktop.Bench;

/// <summary>
/// A yard of primitives built from engine objects: the render bench's load and a scene for checking
/// the renderer by eye. Axis markers sit at +x (red), +y (green) and +z (blue) from the origin.
/// </summary>
public static class BenchScene
{
    public const int DefaultObjects = 300;

    private static readonly EngineColor[] Palette =
    [
        new(0.77f, 0.25f, 0.2f), new(0.94f, 0.94f, 0.91f), new(0.9f, 0.77f, 0.36f),
        new(0.59f, 0.41f, 0.24f), new(0.38f, 0.66f, 0.28f), new(0.98f, 0.77f, 0.16f),
    ];

    /// <summary>Builds the scene into a fresh current world; returns the objects that spin.</summary>
    public static World Build(int objects, out Transform[] spinners)
    {
        var world = World.CreateNew();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = new EngineColor(0.53f, 0.8f, 0.92f);
        cam.Transform.Position = new Vector3(0f, 11f, -16f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 2f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        Add(PrimitiveShape.Plane, Vector3.Zero, new Vector3(30f, 1f, 30f), new EngineColor(0.38f, 0.66f, 0.28f));
        Add(PrimitiveShape.Sphere, new Vector3(4f, 0.6f, 0f), new Vector3(1.2f), EngineColor.Red);
        Add(PrimitiveShape.Sphere, new Vector3(0f, 4f, 0f), new Vector3(1.2f), EngineColor.Green);
        Add(PrimitiveShape.Sphere, new Vector3(0f, 0.6f, 4f), new Vector3(1.2f), EngineColor.Blue);
        Add(PrimitiveShape.Box, new Vector3(0f, 2f, 0f), new Vector3(0.3f, 4f, 0.3f), EngineColor.White);
        // A glass pane in front of the origin checks the transparent pass.
        Add(PrimitiveShape.Box, new Vector3(-2.5f, 1.5f, -1.5f), new Vector3(2.5f, 2.5f, 0.2f), new EngineColor(0.6f, 0.85f, 1f, 0.45f));

        var shapes = Enum.GetValues<PrimitiveShape>();
        var spin = new List<Transform>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(objects));
        for (int i = 0; i < objects; i++)
        {
            int gx = i % side, gz = i / side;
            var shape = shapes[i % (shapes.Length - 1)]; // no planes in the crowd
            float x = (gx - side / 2f) * 1.4f;
            float z = 7f + gz * 1.4f;
            float size = shape == PrimitiveShape.Capsule ? 0.45f : 0.8f;
            var t = Add(shape, new Vector3(x, size * (shape == PrimitiveShape.Capsule ? 1f : 0.5f), z),
                new Vector3(size), Palette[i % Palette.Length]);
            if (i % 3 == 0)
                spin.Add(t);
        }
        // Sparks over the yard and a fence line check the effect passes.
        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(-3f, 0.5f, 2f);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.RatePerSecond = 60f;
        emitter.StartSize = 0.25f;
        emitter.EndSize = 0.05f;
        emitter.StartSpeedMin = 2f;
        emitter.StartSpeedMax = 4f;
        emitter.StartColor = new EngineColor(1f, 0.9f, 0.3f);
        emitter.EndColor = new EngineColor(1f, 0.3f, 0.1f, 0.2f);
        var fence = new SceneObject("Fence").AddComponent<LineRenderer>();
        fence.Width = 0.15f;
        fence.StartColor = EngineColor.White;
        fence.EndColor = new EngineColor(0.6f, 0.4f, 0.2f);
        fence.SetPositions([new Vector3(2f, 0.3f, -3f), new Vector3(5f, 0.3f, -1f), new Vector3(6f, 1.5f, 3f)]);
        spinners = [.. spin];
        return world;
    }

    private static Transform Add(PrimitiveShape shape, Vector3 position, Vector3 scale, EngineColor color)
    {
        var o = new SceneObject(shape.ToString());
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        return o.Transform;
    }
}
