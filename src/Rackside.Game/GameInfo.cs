namespace Rackside.Game;

/// <summary>The game's identity, shown on the menu and the loading screen.</summary>
public static class GameInfo
{
    public const string Title = "Rackside";
}
