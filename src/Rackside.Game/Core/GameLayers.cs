namespace Rackside.Game;

/// <summary>The game's layers: what the player aims at, what the hands hold, what the walls and floors are.</summary>
public static class GameLayers
{
    /// <summary>What the player holds: drawn over the world so walls never cut it.</summary>
    public const string InPlayerHand = "InPlayerHand";

    public static readonly IReadOnlyDictionary<int, string> Table = new Dictionary<int, string>
    {
        [1] = "TransparentFX",
        [2] = "Ignore Raycast",
        [4] = "Water",
        [5] = "UI",
        [6] = "Light",
        [7] = InPlayerHand,
        [8] = "Interactable",
        [9] = "Player",
        [10] = "TouchInput",
        [11] = "Ground",
        [12] = "Wall",
        [13] = "Customer",
        [14] = "Furniture",
        [15] = "Box",
        [16] = "Product",
        [17] = "Trigger",
    };
}
