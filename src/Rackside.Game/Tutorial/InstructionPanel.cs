using System.Collections;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The short message line of the whole game: it shows a message and hides it a few seconds after its last show.</summary>
public partial class InstructionPanel : Component
{
    public GameObject? InstructionUI;
    public Text? instructionText;
    public float timeToDisable = 3f;
    public Coroutine? cr_disable;

    protected override void OnEnable()
    {
        EventsManager.OnUpdateInstruction += UpdateInstruction;
        EventsManager.OnEnableInstruction += EnableInstructions;
    }

    protected override void OnDisable()
    {
        EventsManager.OnUpdateInstruction -= UpdateInstruction;
        EventsManager.OnEnableInstruction -= EnableInstructions;
        cr_disable = null;
    }

    public void UpdateInstruction(string text)
    {
        if (instructionText != null) instructionText.text = text;
    }

    /// <summary>Shows or hides the line; either way it hides itself <see cref="timeToDisable"/> seconds from now.</summary>
    public void EnableInstructions(bool show)
    {
        if (InstructionUI != null) InstructionUI.SetActive(show);
        if (cr_disable is not null) StopCoroutine(cr_disable);
        cr_disable = isActiveAndEnabled ? StartCoroutine(DisableLater()) : null;
    }

    private IEnumerator DisableLater()
    {
        yield return new WaitForSeconds(timeToDisable);
        if (InstructionUI != null) InstructionUI.SetActive(false);
        cr_disable = null;
    }
}
