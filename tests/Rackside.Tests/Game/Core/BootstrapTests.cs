using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Core;

[Collection(WorldCollection.Name)]
public class BootstrapTests
{
    [Theory]
    [InlineData("Menu")]
    [InlineData("Gameplay")]
    public void Both_scenes_load_with_a_main_camera_and_a_sun(string scene)
    {
        using var host = GameWorld.Start(scene: scene);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        var camera = Camera.main;
        Assert.NotNull(camera);
        Assert.Equal("MainCamera", camera!.tag);
        var sun = Assert.Single(EngineObject.FindObjectsOfType<Light>());
        Assert.Equal(LightKind.Directional, sun.type);
    }

    [Fact]
    public void The_game_starts_in_the_menu_and_can_move_on_to_gameplay()
    {
        Assert.Equal("Menu", RacksideGame.StartScene);
        using var host = RacksideGame.StartHeadless("", 7);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(7, Rng.CurrentSeed);
        host.LoadScene("Gameplay");
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
        Assert.Single(EngineObject.FindObjectsOfType<Camera>());
    }

    [Fact]
    public void Bootstrap_clears_the_day_counters_of_an_earlier_game()
    {
        using (GameWorld.Start())
        {
            DB.TotalIncome = 50f;
            DB.FiveCustomerCount = 4;
            DB.dayEnded = true;
            DB.SpeedGift = true;
        }
        using var host = GameWorld.Start();
        Assert.Equal(0f, DB.TotalIncome);
        Assert.Equal(0, DB.FiveCustomerCount);
        Assert.False(DB.dayEnded);
        Assert.False(DB.SpeedGift);
    }
}
