/*
 * Pins down the order in which a game host starts: layer names first, then the game's Bootstrap,
 * then the host's own Bootstrap callback, and the start scene after both. StubGame logs the calls
 * it receives and the local order lists log the host's side, so the assertions can compare the
 * two. Layers and scenes are static engine state, so the tests share the world collection and
 * dispose each host they start.
 */
using Rackside.Engine;

namespace Rackside.Tests.Engine.Hosting;

[Collection(WorldCollection.Name)]
public sealed class GameHostTests
{
    [Fact]
    public void A_world_starts_with_the_game_layers_named_before_its_bootstrap_and_the_host_registrations_after()
    {
        Log.WriteToStandardError = false;
        var game = new StubGame();
        var order = new List<string>();
        // The callback writes down how many calls the game has had by then, so a count of 1 proves
        // that the game's Bootstrap ran first.
        using var host = GameHost.Start(new GameHostOptions
        {
            Game = game,
            Bootstrap = () => order.Add("host after " + game.Calls.Count + " game call(s)"),
        });
        Assert.Equal(["bootstrap with Wall at 12"], game.Calls);
        Assert.Equal(["host after 1 game call(s)"], order);
        Assert.Same(game, host.Game);
        Assert.Equal(3, host.Runtime.Rendering.OverlayLayer);
        // A mask has one bit for each named layer: bits 3 and 12 give 8 + 4096 = 4104.
        Assert.Equal((1 << 3) | (1 << 12), LayerMask.GetMask("Held", "Wall"));
        Assert.Equal("Default", LayerMask.LayerToName(0));
    }

    [Fact]
    public void A_deferred_bootstrap_waits_for_its_call_on_another_thread_and_runs_once()
    {
        Log.WriteToStandardError = false;
        var game = new StubGame();
        var order = new List<string>();
        // The start scene is registered only by the deferred callback, so it cannot open before
        // Bootstrap has run.
        using var host = GameHost.Start(new GameHostOptions
        {
            Game = game,
            Bootstrap = () => SceneManager.Register("Street", () => order.Add("street built")),
            StartScene = "Street",
            DeferBootstrap = true,
        });
        // The layers are the host's at once; the registrations and the start scene are not.
        Assert.Equal(12, LayerMask.NameToLayer("Wall"));
        Assert.Empty(game.Calls);
        Assert.False(SceneManager.IsRegistered("Street"));

        // The -1 is no valid thread id, so it cannot pass for the worker's.
        int main = Environment.CurrentManagedThreadId, ran = -1;
        var worker = new Thread(() =>
        {
            ran = Environment.CurrentManagedThreadId;
            host.Bootstrap();
        });
        worker.Start();
        worker.Join();
        Assert.NotEqual(main, ran);
        Assert.Equal(["bootstrap with Wall at 12"], game.Calls);
        Assert.Equal(["street built"], order);
        Assert.Equal("Street", SceneManager.GetActiveScene().name);

        // A repeated call does nothing: both lists keep their single entry.
        host.Bootstrap();
        Assert.Single(game.Calls);
        Assert.Single(order);
    }

    [Fact]
    public void A_new_world_forgets_the_layers_of_the_game_before()
    {
        Log.WriteToStandardError = false;
        // The first host is closed before the next one starts, so any name still found afterwards
        // would be left over from it.
        using (GameHost.Start(new GameHostOptions { Game = new StubGame() }))
        {
            Assert.Equal(12, LayerMask.NameToLayer("Wall"));
        }
        using var bare = GameHost.Start(new GameHostOptions { Game = new StubGame { Layers = new Dictionary<int, string>(), OverlayLayer = null } });
        // A lookup gives -1 for a name no layer has, and a game without an overlay layer gets -1
        // as well.
        Assert.Equal(-1, LayerMask.NameToLayer("Wall"));
        Assert.Equal(-1, LayerMask.NameToLayer("Held"));
        Assert.Equal(-1, bare.Runtime.Rendering.OverlayLayer);
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
    }

    /// <summary>
    /// The cases lie just outside both ends of the range. Layer 0 already carries the name Default,
    /// and a 32-bit mask has bits 0 to 31 only.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(32)]
    [InlineData(-1)]
    public void Only_layers_1_to_31_can_be_named(int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Define(index, "Anything"));
    }
}
