/*
 * Keeps one shared reward panel reachable through ins, so that a static caller can have it shown
 * and then hidden on a timer.
 */
using System.Collections;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The "reward received" confirmation: shown half a second after a reward, for four seconds.</summary>
public partial class RewardPanel : Component
{
    public static RewardPanel? ins;

    public GameObject? rewardPanel;

    [NotCloned]
    private Coroutine? _routine;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    public void ShowReward()
    {
        // A second reward within the 4.5 seconds starts the timing afresh; left running, the
        // earlier routine would hide the panel too soon.
        StopCoroutine(_routine);
        if (rewardPanel != null) rewardPanel.SetActive(false);
        _routine = StartCoroutine(CorShow());
    }

    private IEnumerator CorShow()
    {
        yield return new WaitForSeconds(0.5f);
        if (rewardPanel != null) rewardPanel.SetActive(true);
        yield return new WaitForSeconds(4f);
        if (rewardPanel != null) rewardPanel.SetActive(false);
        _routine = null;
    }
}
