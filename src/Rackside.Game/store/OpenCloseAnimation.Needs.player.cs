using Rackside.Engine;

namespace Rackside.Game;

// Needed by the Open/Close button. Minimal behaviour of the lid player; the store owner keeps the full version.
public partial class OpenCloseAnimation : Component
{
    public Animation? anim;
    public AnimState animState = AnimState.Close;

    /// <summary>Plays the clip of the current state; callers set <see cref="animState"/> first.</summary>
    public void PlayAnimation()
    {
        string clipName = animState == AnimState.Open ? "Open" : "Close";
        anim ??= GetComponent<Animation>();
        if (anim is null || anim.GetClip(clipName) is null)
        {
            Log.Error("Animation clip not found: " + clipName);
            return;
        }
        anim.Play(clipName);
        SFX.Instance.Play(animState == AnimState.Open ? SFX.Instance.openBox_clip : SFX.Instance.closeBox_clip);
    }
}
