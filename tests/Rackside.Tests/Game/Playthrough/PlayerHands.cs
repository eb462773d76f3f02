using System.Numerics;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>A fresh game driven as a player would: walking with the joystick, aiming the view, pressing the controls.</summary>
public sealed class PlayerHands : TestWorld
{
    public const float Frame = 1f / 60f;

    public PlayerHands(int seed, string dataFolder = "")
        : base(StartGame(seed, dataFolder, GameScenes.Gameplay))
    {
        Driver = new GameDriver(Host) { AimHandler = Pl_Controller.AimView };
        Driver.Steps(2, Frame);
        Player = EventsManager.DoFireGetGameplayManager()!.pl_Manager!.GetComponent<Pl_Controller>()!;
        Hands = EventsManager.GetPl_InteractionManager()!;
        Detector = Player.GetComponentInChildren<Pl_InteractionsDetector>(true)!;
        Camera = Camera.main!;
    }

    public GameDriver Driver { get; }
    public Pl_Controller Player { get; }
    public Pl_InteractionsManager Hands { get; }
    public Pl_InteractionsDetector Detector { get; }
    public Camera Camera { get; }
    public StackHandler Stack => Hands.stack!;


    /// <summary>Turns towards a floor point and holds the joystick forward until the player stands within reach of it.</summary>
    public void WalkTo(Vector3 point, float within = 0.15f, float timeout = 20f)
    {
        bool arrived = RunUntilWalking(point, within, timeout);
        Driver.SetAxis(InputSystem.Joystick, Vector2.Zero);
        Steps(2);
        Assert.True(arrived, $"the player did not reach {point}; stands at {Player.transform.position}");
    }

    private bool RunUntilWalking(Vector3 point, float within, float timeout)
    {
        for (float t = 0f; t < timeout; t += Frame)
        {
            var at = Player.transform.position;
            var flat = new Vector3(point.X - at.X, 0f, point.Z - at.Z);
            if (flat.Length() <= within) return true;
            Driver.AimAt(Camera, Camera.transform.position + flat);
            // Slow down for the last half metre so a step does not overshoot.
            Driver.SetAxis(InputSystem.Joystick, new Vector2(0f, flat.Length() < 0.5f ? 0.3f : 1f));
            Steps(1);
        }
        return false;
    }

    /// <summary>Aims at a point and lets the detector find what is there.</summary>
    public Item? AimAt(Vector3 point)
    {
        Driver.AimAt(Camera, point);
        Steps(1);
        return Detector.interactionObject;
    }
    /// <summary>Walks to the laptop, aims at it and presses its button, as a player opens the shop screen.</summary>
    public void OpenLaptop(float within = 0.15f, int settle = 1)
    {
        var laptop = EventsManager.DoFireGetLaptopItem()!;
        WalkTo(ShopLayout.LaptopUser.Position, within);
        Assert.Same(laptop, AimAt(laptop.transform.position + new Vector3(0f, 0.12f, 0f)));
        Driver.Click("LaptopBtn");
        Steps(settle);
    }
}
