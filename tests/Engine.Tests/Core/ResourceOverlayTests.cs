/*
 * Checks that a world's ResourceOverlay answers Resources.Load and IsRegistered ahead of the
 * shared registrations. One test takes a world through a filled overlay, an empty one and a change
 * of world, so its steps depend on their order. TestState is reset before and after, because
 * Resources.Register writes to static state.
 */
namespace FarmFactory.Engine.Tests.Core;

public sealed class ResourceOverlayTests : IDisposable
{
    public ResourceOverlayTests() => TestState.Reset();

    public void Dispose() => TestState.Reset();

    [Fact]
    public void A_world_s_own_resources_stand_in_front_of_the_shared_ones_until_replaced()
    {
        var world = World.CreateNew();
        Resources.Register("Configs/Shared", "shared");
        Resources.Register("Configs/Popups", "app's popups");
        int made = 0;
        ResourceOverlay.Of(world).Replace(new Dictionary<string, Func<object>>
        {
            ["Configs/Popups"] = () => "game's popups " + ++made,
            ["Configs/Levels"] = () => "game's levels",
        });

        Assert.Equal("game's popups 1", Resources.Load("Configs/Popups"));
        // The factory would return "popups 2" on a second run, so this shows its first result is
        // kept.
        Assert.Equal("game's popups 1", Resources.Load("Configs/Popups"));
        Assert.Equal("shared", Resources.Load("Configs/Shared"));
        Assert.True(Resources.IsRegistered("Configs/Levels"));

        // Another game: the app's registration under the same path was never touched.
        ResourceOverlay.Of(world).Replace(new Dictionary<string, Func<object>>());
        Assert.Equal("app's popups", Resources.Load("Configs/Popups"));
        Assert.Null(Resources.Load("Configs/Levels"));
        Assert.False(Resources.IsRegistered("Configs/Levels"));

        // A new world starts without the old one's.
        ResourceOverlay.Of(world).Replace(new Dictionary<string, Func<object>> { ["Configs/Levels"] = () => "x" });
        // The overlay belongs to its world, so switching the current world is enough to hide "x".
        World.CreateNew().MakeCurrent();
        Assert.Null(Resources.Load("Configs/Levels"));
    }
}
