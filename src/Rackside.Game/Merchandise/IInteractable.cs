namespace Rackside.Game;

/// <summary>Anything the player can use by aiming at it or tapping it.</summary>
public interface IInteractable
{
    void Interact();
}
