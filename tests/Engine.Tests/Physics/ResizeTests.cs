using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Physics;

/// <summary>Colliders whose scale changes every step (growing rings, pulsing pads) keep one shape, resized in place.</summary>
public class ResizeTests
{
    sealed class TriggerLog : Behaviour
    {
        // Fixed texts, so the log itself allocates nothing inside the measured steps.
        public readonly List<string> Events = new(8);
        protected internal override void OnTriggerEnter(Collider other) => Events.Add(other.Name == "Post" ? "enter Post" : "enter ?");
        protected internal override void OnTriggerExit(Collider other) => Events.Add(other.Name == "Post" ? "exit Post" : "exit ?");
    }

    static World NewWorld() { TestState.Reset(); return World.CreateNew(); }

    static void Run(World w, float seconds) { for (float t = 0; t < seconds; t += 0.02f) w.Step(0.02f); }

    public static TheoryData<string, string> Kinds => new()
    {
        { "sphere", "box" },
        { "sphere", "sphere" },
        { "box", "box" },
        { "capsule", "box" },
    };

    static Collider Add(SceneObject o, string kind) => kind switch
    {
        "sphere" => o.AddComponent<SphereCollider>(),
        "box" => o.AddComponent<BoxCollider>(),
        _ => o.AddComponent<CapsuleCollider>(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_growing_trigger_meets_what_its_size_reaches_and_steps_without_garbage(string kind, string postKind)
    {
        var w = NewWorld();
        var post = new SceneObject("Post");
        post.Transform.Position = new Vector3(3f, 0f, 0f);
        if (postKind == "sphere") post.AddComponent<SphereCollider>().Radius = 0.1f;
        else post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 4f, 0.2f);
        var ring = new SceneObject("Ring");
        var trigger = Add(ring, kind);
        trigger.IsTrigger = true;
        ring.AddComponent<Rigidbody>().IsKinematic = true;
        var log = ring.AddComponent<TriggerLog>();
        w.Step(0.02f);
        var shape = trigger.shape;

        // Grows to scale 8 (half size 4, past the post at 2.9) and back to nothing, once to warm up and once measured.
        float reachedAt = 0f;
        long bytes = 0;
        for (int cycle = 0; cycle < 2; cycle++)
        {
            log.Events.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i <= 100; i++)
            {
                float s = 8f * (i <= 50 ? i : 100 - i) / 50f;
                ring.Transform.LocalScale = new Vector3(s);
                w.Step(0.02f);
                if (cycle == 1 && reachedAt == 0f && log.Events.Count > 0) reachedAt = s;
            }
            if (cycle == 1) bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(new[] { "enter Post", "exit Post" }, log.Events);
        Assert.InRange(reachedAt, 5.8f, 6.3f);   // half size 0.5 × scale: it touches the post's near side at x 2.9
        Assert.Same(shape, trigger.shape);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_static_collider_resized_in_place_holds_bodies_and_previews_at_its_new_size()
    {
        var w = NewWorld();
        var step = new SceneObject("Step");
        step.Transform.Position = new Vector3(0f, 0f, 0f);
        step.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        Run(w, 1.5f);
        Assert.Equal(1f, ball.Transform.Position.Y, 0.05f);

        // Three times as tall: the top moves from 0.5 to 1.5 and the ball is lifted onto it.
        step.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        Run(w, 2f);
        Assert.Equal(2f, ball.Transform.Position.Y, 0.08f);

        var template = SceneObject.CreateTemplate("Probe");
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        var sandbox = PhysicsSandbox.Create();
        sandbox.SetProjectile(template);
        sandbox.CopyColliders();
        step.Transform.LocalScale = new Vector3(1f, 5f, 1f);   // top at 2.5, taken by the next copy
        sandbox.CopyColliders();
        sandbox.Launch(new Vector3(1.5f, 4f, 1.5f), Quaternion.Identity, Vector3.Zero, Vector3.Zero);
        for (int i = 0; i < 100; i++) sandbox.Step(0.02f);
        Assert.InRange(sandbox.ProjectilePosition.Y, 2.65f, 2.85f);
    }
}
