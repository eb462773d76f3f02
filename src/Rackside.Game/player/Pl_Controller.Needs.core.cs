using Rackside.Engine;

namespace Rackside.Game;

// Members the composition and the tutorial use before the player's own code lands.
public partial class Pl_Controller : Component
{
    public CharacterController? controller;
    public Transform? cameraTransform;
    public float rotation;
    public bool isControllable;
}

public partial class Pl_AnimController : Component
{
}

public partial class Pl_InteractionsDetector : Component
{
    public bool canInteract;
}

public partial class Pl_ControlsCanvas : Component
{
    public GameObject? joystick;
    public GameObject? instruction;
    public Text? instructionText;
    public Text? interactionInfoTxt;
}
