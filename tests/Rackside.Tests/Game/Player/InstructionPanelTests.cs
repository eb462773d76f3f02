/*
 * Checks the on-screen message panel and the caption, instruction and interact button that go with
 * aiming. Messages are sent through EventsManager by Say and aiming through PlayerRig.Aim, so no
 * product has to be in view; the tests then read the panel by object name.
 */
using Rackside.Game;

namespace Rackside.Tests.Game.Player;

[Collection(WorldCollection.Name)]
public class InstructionPanelTests
{
    private static void Say(string text)
    {
        EventsManager.DOFireUpdateInstruction(text);
        EventsManager.DOFireEnableInstruction(true);
    }

    [Fact]
    public void A_message_hides_three_seconds_after_its_last_show()
    {
        using var rig = new PlayerRig();
        Say("Stack is Full!");
        Assert.True(rig.Visible("Instruction"));
        Assert.Equal("Stack is Full!", UiAutomation.ReadText("InstructionText"));
        rig.RunFor(2f);
        Say("Can only pick Shoes");
        // The second message came at two seconds, so this is 4.9 seconds in: past three seconds
        // from the first message but not from the second. The panel goes at five, which the next
        // 0.2 seconds cross.
        rig.RunFor(2.9f);
        Assert.True(rig.Visible("Instruction"));
        Assert.Equal("Can only pick Shoes", UiAutomation.ReadText("InstructionText"));
        rig.RunFor(0.2f);
        Assert.False(rig.Visible("Instruction"));
    }

    [Fact]
    public void Aiming_shows_the_caption_and_instruction_and_aiming_away_clears_them()
    {
        using var rig = new PlayerRig();
        var p = PlayerRig.Garment();
        p.pickable!.infoName = "Lavis Shirt";
        p.pickable.instruction = "Tap to pick";
        rig.Aim(p.pickable);
        rig.Step();
        Assert.Equal("Lavis Shirt", UiAutomation.ReadText("InteractionInfo"));
        Assert.Equal("Tap to pick", UiAutomation.ReadText("AimInstructionText"));
        Assert.True(rig.Visible("InteractBtn"));
        var crosshair = UiAutomation.FindComponent<Animator>("Crosshair");
        Assert.True(crosshair.GetCurrentAnimatorStateInfo(0).IsName("Aim"));

        rig.Aim(null);
        rig.Step();
        Assert.Equal("", UiAutomation.ReadText("InteractionInfo"));
        Assert.False(rig.Visible("AimInstruction"));
        Assert.False(rig.Visible("InteractBtn"));
        Assert.True(crosshair.GetCurrentAnimatorStateInfo(0).IsName("NoAim"));
    }

    [Fact]
    public void A_full_stack_hides_the_interact_button_and_instruction_for_products()
    {
        using var rig = new PlayerRig();
        // Six pairs fill the stack when it holds shoes.
        for (int i = 0; i < 6; i++) rig.Carry(PlayerRig.Shoes());
        var p = PlayerRig.Garment();
        rig.Aim(p.pickable);
        // No frame runs after aiming, so the event itself must leave both hidden.
        Assert.False(rig.Visible("InteractBtn"));
        Assert.False(rig.Visible("AimInstruction"));
    }
}
