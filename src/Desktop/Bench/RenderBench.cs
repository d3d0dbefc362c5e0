/*
 * Compares frame rates by running several renderers in turn in one window and printing the rates
 * with their ratios. Run sets up each pass, and WindowHost.Run drives a renderer together with a
 * Spinner, which does the per-frame updates, lets the warm-up frames go by, times the rest and
 * asks to quit when its seconds are up. A Spinner's counters are not reset, so each pass gets a
 * new one. The farm passes start the game itself in a temporary directory instead of the bench
 * scene.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FarmFactory.Content;
using FarmFactory.Desktop.Rendering;
using FarmFactory.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Transform = FarmFactory.Engine.Transform;

namespace FarmFactory.Desktop.Bench;

/// <summary>
/// Frames per second of the engine's scene renderer (primitives + a full UI canvas) against a bare raylib
/// loop drawing the same primitives one by one, measured back to back in one uncapped window.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Length of one pass when --seconds is not given. Run makes five timed passes, so the default
    /// is about 15 s of measuring plus set-up and warm-up.
    /// </summary>
    public const float DefaultSeconds = 3f;
    /// <summary>
    /// Frames drawn before the clock starts, so first-use costs stay out of the result; Fps
    /// subtracts the same number.
    /// </summary>
    private const int WarmUpFrames = 30;

    public static int Run(GameOptions options, TextWriter stdout, TextWriter log)
    {
        float seconds = options.Seconds ?? DefaultSeconds;
        // Zero lifts the frame cap; under a cap the fast passes would all report the cap instead
        // of their own speed.
        using var host = new WindowHost(options, log) { TargetFps = 0 };
        host.Open();

        var world = BenchScene.Build(BenchScene.DefaultObjects, out var spinners);
        // Comes after the scene because BenchScene.Build makes a new current world, and the canvas
        // is not told which world to join.
        BenchCanvas.Build();
        var scene = new SceneRenderer();
        var spin = new Spinner(world, spinners, seconds);
        double engineFps = Measure(host, scene, spin);

        // Copies the objects as the engine pass left them. Declared after the host, so it is
        // disposed first, while the window that its meshes need is still open.
        using var bare = new BareRaylibRenderer(world);
        // No world and no spinners: this pass times drawing alone, while the engine pass also pays
        // for its updates.
        double bareFps = Measure(host, bare, new Spinner(null, [], seconds));

        // A separate one-frame run, so writing the picture is not part of a measured time.
        if (options.ScreenshotPath is string shot)
            host.Run(scene, null, null, frames: 1, seconds: null, shot);

        var (yardFps, yardBytes, yardObjects) = MeasureFarm(host, seconds, allYards: false);
        var (allFps, allBytes, allObjects) = MeasureFarm(host, seconds, allYards: true);
        double floorFps = Measure(host, new ClearOnlyRenderer(), new Spinner(null, [], seconds));

        var ci = CultureInfo.InvariantCulture;
        string renderer = GlInfo.Renderer();
        stdout.WriteLine(string.Create(ci, $"render bench {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {BenchScene.DefaultObjects} primitives, {seconds:0.#} s each"));
        stdout.WriteLine(string.Create(ci, $"  GL renderer {(renderer.Length > 0 ? renderer : "unknown")}, {(host.Multisampled ? "4x multisampling" : "no multisampling")}"));
        stdout.WriteLine(string.Create(ci, $"  engine scene + UI : {engineFps,8:0.0} fps"));
        stdout.WriteLine(string.Create(ci, $"  bare raylib loop  : {bareFps,8:0.0} fps"));
        // A pass that ends during its warm-up has a rate of 0; the tiny lower bound then keeps the
        // division finite.
        stdout.WriteLine(string.Create(ci, $"  ratio engine/bare : {engineFps / Math.Max(bareFps, 1e-9),8:0.00}"));
        stdout.WriteLine(string.Create(ci, $"  engine bytes allocated while measured: {spin.AllocatedBytes}"));
        stdout.WriteLine(string.Create(ci, $"  farm, yard 1       : {yardFps,8:0.0} fps ({yardObjects} objects, {yardBytes} bytes allocated)"));
        stdout.WriteLine(string.Create(ci, $"  farm, six yards full: {allFps,7:0.0} fps ({allObjects} objects, {allBytes} bytes allocated)"));
        stdout.WriteLine(string.Create(ci, $"  ratio farm worst/bare: {Math.Min(yardFps, allFps) / Math.Max(bareFps, 1e-9),6:0.00}"));
        stdout.WriteLine(string.Create(ci, $"  floor, clear + swap : {floorFps,8:0.0} fps"));
        stdout.WriteLine(string.Create(ci, $"  farm worst, share of the floor's frame rate: {Math.Min(yardFps, allFps) / Math.Max(floorFps, 1e-9),6:0.00}"));
        return Program.ExitOk;
    }

    /// <summary>
    /// The real game scene, uncapped: yard 1 as a new player sees it, or every yard unlocked with its pen full
    /// and the last yard on screen. The animals wander; nobody taps.
    /// </summary>
    private static (double Fps, long Bytes, int Objects) MeasureFarm(WindowHost host, float seconds, bool allYards)
    {
        // A fresh directory per pass keeps the player's own saves out of the result and untouched
        // by it.
        string dir = Directory.CreateTempSubdirectory("ff-bench-").FullName;
        GameApp? app = null;
        try
        {
            app = GameApp.Start(new GameAppOptions { DataDirectory = dir, AcceptTerms = true, StartScene = Scenes.Game, Seed = 1 });
            var updater = new WorldUpdater(app.World);
            // The yards' grids are made two end-of-frames after the row starts.
            for (int i = 0; i < 4; i++) app.Frame(1f / 60f);
            if (allYards) FillAllYards();
            // The Spinner's own world is null because the updater already has it; passing both
            // would step the world twice a frame.
            var spin = new Spinner(null, [], seconds, updater);
            host.Run(new SceneRenderer(), spin, null, frames: null, seconds: null, screenshotPath: null);
            return (spin.Fps, spin.AllocatedBytes, app.World.ObjectCount);
        }
        finally
        {
            // The app is shut down before its data directory is deleted. It is still null if Start
            // threw, and the directory is removed in that case too.
            app?.Shutdown();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Works through the Game and PrefabsCreator singletons, so the game scene must be running and
    /// have made its grids; MeasureFarm steps a few frames first for that reason.
    /// </summary>
    private static void FillAllYards()
    {
        var levels = global::Game.Instance?.GetCustomLevelsManager() ?? throw new InvalidOperationException("the scene has no row of yards");
        var prefabs = PrefabsCreator.Instance ?? throw new InvalidOperationException("the scene has no animal templates");
        AnimalBase?[] kinds = [prefabs.chicken, prefabs.sheep, prefabs.cow];
        foreach (var level in levels.CreatedLevels)
        {
            level.levelLocker?.Unlock();
            var creator = level.animalsCreator!;
            var nodes = level.gridOfNodes!.GetSpawnZoneNodes();
            // Continues from the animals already there up to the yard's maximum, taking the kinds
            // in turn. Multiplying by the prime 7919 scatters them: with 100 nodes, a = 1, 2, 3
            // pick nodes 19, 38 and 57. A yard without spawn nodes is skipped, which also avoids a
            // modulo by zero.
            for (int a = creator.AllAnimals.Count; a < creator.GetMaxAnimalsCount() && nodes.Count > 0; a++)
                creator.CreateAnimalInPos(kinds[a % kinds.Length] ?? prefabs.chicken!, nodes[(a * 7919) % nodes.Count].worldPos);
        }
        // The camera glides yard to yard; the last one is on screen while measured.
        for (int i = 1; i < levels.CreatedLevels.Count; i++)
        {
            // Each move gets 60 steps of 1/60 s, one second of game time, before the next one
            // starts.
            levels.SetCurrentLevel(levels.CreatedLevels[i]);
            for (int f = 0; f < 60; f++) World.Current.Step(1f / 60f);
        }
    }

    private static double Measure(WindowHost host, IFrameRenderer renderer, Spinner spin)
    {
        // Both limits are null because the host would not know about the warm-up; the run ends
        // through the Spinner's QuitRequested.
        host.Run(renderer, spin, null, frames: null, seconds: null, screenshotPath: null);
        return spin.Fps;
    }

    /// <summary>Steps the world, turns a third of the objects each frame and ends the loop once the measured time is up.</summary>
    private sealed class Spinner(World? world, Transform[] spinners, float seconds, IFrameUpdater? inner = null) : IFrameUpdater
    {
        private readonly Stopwatch _watch = new();
        private int _frames;
        private long _allocatedAtStart;

        public long AllocatedBytes { get; private set; }

        /// <summary>
        /// 930 frames with 3 s on the watch give (930 - 30) / 3 = 300. Before the watch starts the
        /// result is 0, not a negative rate.
        /// </summary>
        public double Fps => _watch.Elapsed.TotalSeconds > 0 ? (_frames - WarmUpFrames) / _watch.Elapsed.TotalSeconds : 0;

        public void Update(in FrameTime time)
        {
            // A fixed angle per frame, about 1.1 degrees, not scaled by the frame time.
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f);
            foreach (var t in spinners)
                t.LocalRotation = q * t.LocalRotation;
            world?.Update(time.DeltaTime);
            inner?.Update(time);
        }

        public void EndFrame(in FrameTime time)
        {
            world?.EndFrame();
            inner?.EndFrame(time);
            if (++_frames == WarmUpFrames)
            {
                // The baseline is read as the last warm-up frame ends, so allocations made while
                // loading are not counted.
                _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                _watch.Start();
            }
            else if (_watch.IsRunning)
            {
                // Refreshed each frame, so the value of the last frame stays readable after the
                // run. It covers this thread only.
                AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
            }
        }

        /// <summary>
        /// Stays false during the warm-up, however long that takes.
        /// </summary>
        public bool QuitRequested => _watch.IsRunning && _watch.Elapsed.TotalSeconds >= seconds;
    }
}

/// <summary>
/// The floor: a frame that only clears the window and presents it. No scene at that size can run faster,
/// so the farm's rows are read against it.
/// </summary>
internal sealed class ClearOnlyRenderer : IFrameRenderer
{
    private static readonly RlColor Sky = new(135, 204, 235, 255);

    public void Render(RenderContext ctx) => Raylib.ClearBackground(Sky);
}

/// <summary>The baseline: raylib's own meshes and default material, one DrawMesh per object, no batching.</summary>
internal sealed class BareRaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly Mesh[] _meshes;
    private readonly Material _material;
    /// <summary>
    /// This array and the next two run in parallel: index i is the same object in each.
    /// </summary>
    private readonly Matrix4x4[] _transforms;
    private readonly int[] _shapes;
    private readonly RlColor[] _colors;

    public BareRaylibRenderer(World world)
    {
        // The order must follow the numeric values of PrimitiveShape, because the shape cast to
        // int indexes this array; a shape added there needs a mesh here. Generating a mesh uploads
        // it to the GPU, so the window must already be open.
        _meshes =
        [
            Raylib.GenMeshCube(1f, 1f, 1f), Raylib.GenMeshSphere(0.5f, 12, 24), Raylib.GenMeshCylinder(0.5f, 1f, 24),
            Raylib.GenMeshCone(0.5f, 1f, 24), Raylib.GenMeshSphere(0.5f, 12, 24), Raylib.GenMeshPlane(1f, 1f, 1, 1),
        ];
        _material = Raylib.LoadMaterialDefault();
        var list = world.MeshRenderers;
        _transforms = new Matrix4x4[list.Count];
        _shapes = new int[list.Count];
        _colors = new RlColor[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            _transforms[i] = Matrix4x4.Transpose(SceneProjection.ToGpu(list[i].WorldMatrix));
            _shapes[i] = (int)list[i].Shape;
            _colors[i] = SceneRenderer.ToRaylib(list[i].Color);
        }
    }

    public unsafe void Render(RenderContext ctx)
    {
        Raylib.ClearBackground(new RlColor(135, 204, 235, 255));
        // BenchScene's camera with z negated: (0, 11, -16) looking at (0, 0, 2) becomes (0, 11,
        // 16) looking at (0, 0, -2). Change both together, or the two passes no longer show the
        // same view.
        var cam = new Camera3D(new Vector3(0f, 11f, 16f), new Vector3(0f, 0f, -2f), Vector3.UnitY, 50f, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        for (int i = 0; i < _transforms.Length; i++)
        {
            // All objects share one material, and Maps points to native memory, so the colour has
            // to be written before each draw call.
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
            Raylib.DrawMesh(_meshes[_shapes[i]], _material, _transforms[i]);
        }
        Raylib.EndMode3D();
    }

    public unsafe void Dispose()
    {
        foreach (var m in _meshes)
            Raylib.UnloadMesh(m);
        // Only the map array was allocated for this material; the default shader and texture
        // belong to raylib.
        Raylib.MemFree(_material.Maps);
    }
}
