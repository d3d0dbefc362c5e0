using FarmFactory.Engine;

namespace FarmFactory.Desktop;

/// <summary>
/// Steps an engine world inside a host's frame: <see cref="World.Update"/> before the frame is drawn and
/// <see cref="World.EndFrame"/> after, so end-of-frame routines and deferred destroys see the drawn frame.
/// </summary>
public sealed class WorldUpdater(World world, Func<bool>? quitRequested = null) : IFrameUpdater
{
    public World World { get; } = world;

    public void Update(in FrameTime time)
    {
        World.MakeCurrent();
        World.Update(time.DeltaTime);
    }

    public void EndFrame(in FrameTime time) => World.EndFrame();

    public bool QuitRequested => quitRequested?.Invoke() ?? false;
}
