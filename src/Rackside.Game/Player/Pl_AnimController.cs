/*
 * Turns the player's movement and item events into animator parameters, layer weights and states.
 * Update polls the controller every frame, while the event handlers, subscribed only while the
 * component is enabled, start the throw and set how far the fists close. SayNoActive is called
 * from outside, and Pl_AnimationEvents calls it with false to end the shake.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Feeds the player's animator: walking, the throw swing, closed fists while holding, the head shake.</summary>
public partial class Pl_AnimController : Component
{
    /// <summary>
    /// These indices follow the order in which PlayerTemplates.BuildArms adds its layers after base
    /// layer 0, so both must change together.
    /// </summary>
    public const int ThrowLayer = 2;
    public const int FistLayer = 4;
    public const int HeadLayer = 5;

    public Pl_Controller? playerController;
    public Animator? anim;

    protected override void Start()
    {
        if (playerController == null) playerController = GetComponent<Pl_Controller>();
        if (anim == null) anim = GetComponentInChildren<Animator>(true);
    }

    protected override void OnEnable()
    {
        EventsManager.OnItemThrowBtnPress += PlayThrow;
        EventsManager.OnItemPickStack += ItemPicked;
        EventsManager.OnItemThrow += ItemThrown;
    }

    protected override void OnDisable()
    {
        EventsManager.OnItemThrowBtnPress -= PlayThrow;
        EventsManager.OnItemPickStack -= ItemPicked;
        EventsManager.OnItemThrow -= ItemThrown;
    }

    protected override void Update()
    {
        if (anim == null || playerController == null) return;
        anim.SetBool("isWalking", playerController.isWalking);
        if (playerController.isWalking)
        {
            float speed = playerController.controller != null ? playerController.controller.velocity.Length() : 0f;
            // A velocity of 2.6 gives WalkSpeed 1 and 1.3 gives 0.5; after a stop the last value
            // stays.
            anim.SetFloat("WalkSpeed", speed / 2.6f);
        }
    }

    private void PlayThrow() => anim.OrNull()?.Play("Throw", ThrowLayer, 0f);

    private void ItemPicked(PickableItem item)
    {
        if (anim != null && anim.layerCount > FistLayer) anim.SetLayerWeight(FistLayer, item.fistCloseWeight);
    }

    private void ItemThrown(Throwable throwable)
    {
        if (anim != null && anim.layerCount > FistLayer) anim.SetLayerWeight(FistLayer, 0f);
    }

    /// <summary>The head shake that answers a refusal.</summary>
    public void SayNoActive(bool status)
    {
        if (anim == null || anim.layerCount <= HeadLayer) return;
        anim.SetLayerWeight(HeadLayer, status ? 1f : 0f);
        // A repeated refusal lets a running shake finish instead of restarting it.
        if (status && !anim.GetCurrentAnimatorStateInfo(HeadLayer).IsName("No")) anim.CrossFadeInFixedTime("No", 0.15f, HeadLayer);
    }
}
