namespace Rackside.Game;

/// <summary>Lid and door animation state.</summary>
public enum AnimState
{
    Open = 0,
    Close = 1,
}
