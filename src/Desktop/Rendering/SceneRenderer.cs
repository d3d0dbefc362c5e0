using System.Numerics;
using FarmFactory.Engine;
using Raylib_cs;
using EngineColor = FarmFactory.Engine.Color;
using PrimitiveShape = FarmFactory.Engine.PrimitiveShape;
using RlColor = Raylib_cs.Color;

namespace FarmFactory.Desktop.Rendering;

/// <summary>
/// Draws the current world through its main camera: opaque mesh renderers batched by shape, colour and
/// lighting into instanced draws, then transparent ones back to front, then the UI on top.
/// Every buffer is kept between frames, so a steady scene draws without allocating.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    /// <summary>Groups smaller than this draw one by one: instancing uploads a buffer per call.</summary>
    public const int InstancingThreshold = 4;

    /// <summary>
    /// Round shapes smaller than this many pixels on screen are drawn with the coarse mesh: a software
    /// rasteriser pays for every vertex, and a small sphere looks the same with a third of them.
    /// </summary>
    public const float CoarseBelowPixels = 72f;

    /// <summary>Distinct batch keys remembered before the table is rebuilt (colour animations make new ones).</summary>
    private const int MaxBatchKeys = 1024;

    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    private static readonly RlColor NoCameraClear = new(20, 20, 24, 255);

    private readonly Dictionary<BatchKey, Batch> _batches = new(64);
    private readonly List<Batch> _active = new(64);
    private readonly CanvasRenderer _canvases = new();
    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;
    private static readonly Comparison<Transparent> FarthestFirst = (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>Drawn after the scene and before the world's own UI (the bench's overlay, debug text).</summary>
    public Action<RenderContext>? Overlay { get; set; }

    /// <summary>Engine shapes whose unit size differs from the GPU mesh's: the capsule is twice as big.</summary>
    private static readonly Matrix4x4 CapsuleFit = Matrix4x4.CreateScale(2f);

    /// <summary>This frame's view·projection in GPU space, for projecting world-space UI.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    public void Render(RenderContext ctx)
    {
        var world = World.HasCurrent ? World.Current : null;
        var camera = world is null ? null : Camera.Main;
        Raylib.ClearBackground(camera is null ? NoCameraClear : ToRaylib(camera.ClearColor));
        if (world is not null && camera is not null)
            Draw3D(ctx, world, camera);
        Overlay?.Invoke(ctx);
        if (world is not null)
            _canvases.Render(ctx, world);
    }

    private void Draw3D(RenderContext ctx, World world, Camera camera)
    {
        var t = camera.Transform;
        Matrix4x4 view = SceneProjection.View(t.Position, t.Rotation);
        Matrix4x4 proj = SceneProjection.Perspective(camera.FieldOfView, ctx.Aspect, camera.NearClip, camera.FarClip, camera.LensShift);
        ViewProjection = view * proj;

        SetLighting(ctx.Lighting, camera);
        // World units across the screen's height at depth 1, turned into pixels per unit of size over depth.
        float pixelsPerUnit = ctx.Height / (2f * MathF.Tan(float.DegreesToRadians(Math.Clamp(camera.FieldOfView, 0.01f, 179.9f)) * 0.5f));
        Collect(world, t.Position, t.Forward, CoarseBelowPixels / pixelsPerUnit, new ViewFrustum(ViewProjection));

        // BeginMode3D pushes the projection and enables depth; its matrices are then replaced by ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        var prims = ctx.Primitives;
        var lighting = ctx.Lighting;
        // Opaque shapes replace what is behind them: blending would only read the colour buffer back
        // for every pixel, which a software rasteriser pays for in full.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int pass = 0; pass < 2; pass++)
        {
            bool unlit = pass == 1;
            lighting.SetUnlit(unlit);
            foreach (var batch in _active)
            {
                if (batch.Unlit != unlit)
                    continue;
                var span = batch.Worlds.AsSpan(0, batch.Count);
                if (span.Length >= InstancingThreshold)
                    prims.DrawInstanced(batch.Shape, span, batch.Color, batch.Coarse);
                else
                    foreach (ref readonly var m in span)
                        prims.Draw(batch.Shape, m, batch.Color, batch.Coarse);
            }
        }

        Rlgl.EnableColorBlend();
        if (_transparentCount > 0)
        {
            var items = _transparent.AsSpan(0, _transparentCount);
            items.Sort(FarthestFirst);
            foreach (ref readonly var item in items)
            {
                lighting.SetUnlit(item.Unlit);
                prims.Draw(item.Shape, item.World, item.Color);
            }
        }
        lighting.SetUnlit(false);

        // Effects are camera-facing geometry in raylib's own batch: unlit, blended, and not writing depth
        // so overlapping sparks don't cut holes in each other.
        Vector3 right = SceneProjection.ToGpu(t.Right), up = SceneProjection.ToGpu(t.Up), eye = SceneProjection.ToGpu(t.Position);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawLines(world, eye);
        DrawParticles(world, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private const int ParticleSides = 6;

    private static void DrawParticles(World world, Vector3 right, Vector3 up)
    {
        var emitters = world.ParticleEmitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!emitter.IsVisible)
                continue;
            foreach (ref readonly var p in emitter.Particles)
            {
                if (p.Size <= 0f || p.Color.a <= 0.002f)
                    continue;
                RlColor c = ToRaylib(p.Color);
                Vector3 centre = SceneProjection.ToGpu(p.Position);
                float r = p.Size * 0.5f;
                Rlgl.CheckRenderBatchLimit(ParticleSides * 3);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vector3 prev = centre + right * r;
                for (int i = 1; i <= ParticleSides; i++)
                {
                    float a = MathF.Tau * i / ParticleSides;
                    Vector3 next = centre + (right * MathF.Cos(a) + up * MathF.Sin(a)) * r;
                    Rlgl.Vertex3f(centre.X, centre.Y, centre.Z);
                    Rlgl.Vertex3f(prev.X, prev.Y, prev.Z);
                    Rlgl.Vertex3f(next.X, next.Y, next.Z);
                    prev = next;
                }
                Rlgl.End();
            }
        }
    }

    // Each segment is a ribbon turned toward the eye, so a line reads the same from every side.
    private static void DrawLines(World world, Vector3 eye)
    {
        var lines = world.LineRenderers;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (!line.IsVisible)
                continue;
            int n = line.PositionCount;
            float half = line.Width * 0.5f;
            Vector3 a = SceneProjection.ToGpu(line.GetWorldPosition(0));
            for (int i = 1; i < n; i++)
            {
                Vector3 b = SceneProjection.ToGpu(line.GetWorldPosition(i));
                Vector3 side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
                if (side.LengthSquared() > 1e-12f)
                {
                    side = Vector3.Normalize(side) * half;
                    RlColor ca = ToRaylib(line.ColorAt((i - 1) / (float)(n - 1)));
                    RlColor cb = ToRaylib(line.ColorAt(i / (float)(n - 1)));
                    Rlgl.CheckRenderBatchLimit(6);
                    Rlgl.Begin(DrawMode.Triangles);
                    Vertex(a - side, ca); Vertex(a + side, ca); Vertex(b + side, cb);
                    Vertex(a - side, ca); Vertex(b + side, cb); Vertex(b - side, cb);
                    Rlgl.End();
                }
                a = b;
            }
        }
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void SetLighting(LitShader lighting, Camera camera)
    {
        var sun = DirectionalLight.Main;
        if (sun is null)
            lighting.SetLight(SceneProjection.ToGpu(DefaultSunDirection), new Vector3(0.85f, 0.82f, 0.75f), new Vector3(0.38f, 0.42f, 0.5f));
        else
            lighting.SetLight(SceneProjection.ToGpu(sun.Transform.Forward),
                new Vector3(sun.Color.r, sun.Color.g, sun.Color.b) * sun.Intensity,
                new Vector3(sun.Ambient.r, sun.Ambient.g, sun.Ambient.b));
        var fog = camera.FogColor;
        lighting.SetFog(camera.FogEnabled, new Vector3(fog.r, fog.g, fog.b), camera.FogStart, camera.FogEnd);
    }

    /// <param name="coarseRatio">Size over depth below which a round shape takes the coarse mesh.</param>
    /// <param name="frustum">Objects wholly outside it are skipped: the other yards would cost their vertices for nothing.</param>
    private void Collect(World world, Vector3 cameraPosition, Vector3 cameraForward, float coarseRatio, in ViewFrustum frustum)
    {
        foreach (var b in _active)
            b.Count = 0;
        _active.Clear();
        _transparentCount = 0;
        if (_batches.Count > MaxBatchKeys)
            _batches.Clear();

        var renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible)
                continue;
            EngineColor c = r.Color;
            if (c.a <= 0.002f)
                continue;
            Matrix4x4 m = r.WorldMatrix;
            if (r.Shape == PrimitiveShape.Capsule)
                m = CapsuleFit * m;
            var shape = r.Shape;
            RlColor color = ToRaylib(c);
            Matrix4x4 gpu = SceneProjection.ToGpu(m);
            if (!frustum.MayContainUnitBox(gpu))
                continue;

            if (color.A < 255)
            {
                if (_transparentCount == _transparent.Length)
                    Array.Resize(ref _transparent, _transparent.Length * 2);
                float depth = Vector3.Dot(m.Translation - cameraPosition, cameraForward);
                _transparent[_transparentCount++] = new Transparent(depth, gpu, shape, color, r.Unlit);
                continue;
            }

            bool coarse = false;
            if (shape is not (PrimitiveShape.Box or PrimitiveShape.Plane))
            {
                float depth = Vector3.Dot(m.Translation - cameraPosition, cameraForward);
                float size = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                    MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
                coarse = depth > 0f && size < coarseRatio * depth;
            }
            var key = new BatchKey(shape, PackRgba(color), r.Unlit, coarse);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(shape, color, r.Unlit, coarse);
                _batches.Add(key, batch);
            }
            if (batch.Count == 0)
                _active.Add(batch);
            batch.Add(gpu);
        }
    }

    public static RlColor ToRaylib(EngineColor c) => ColorUtil.FromFloats(c.r, c.g, c.b, c.a);

    private static uint PackRgba(RlColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private readonly record struct BatchKey(PrimitiveShape Shape, uint Rgba, bool Unlit, bool Coarse);

    private readonly record struct Transparent(float Depth, Matrix4x4 World, PrimitiveShape Shape, RlColor Color, bool Unlit);

    private sealed class Batch(PrimitiveShape shape, RlColor color, bool unlit, bool coarse)
    {
        public readonly PrimitiveShape Shape = shape;
        public readonly RlColor Color = color;
        public readonly bool Unlit = unlit;
        public readonly bool Coarse = coarse;
        public Matrix4x4[] Worlds = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Worlds.Length)
                Array.Resize(ref Worlds, Worlds.Length * 2);
            Worlds[Count++] = m;
        }
    }
}
