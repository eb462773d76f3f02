using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A lid that opens and closes with the "Open" and "Close" clips of its clip player.</summary>
public partial class OpenCloseAnimation : Component
{
    public Animation? anim;

    public AnimState animState = AnimState.Close;

    protected override void Awake()
    {
        if (anim == null) anim = GetComponent<Animation>().OrNull() ?? GetComponentInChildren<Animation>(true);
    }

    /// <summary>Plays the clip of the current state; callers set <see cref="animState"/> first.</summary>
    public void PlayAnimation()
    {
        if (animState == AnimState.Open)
        {
            PlayClip("Open");
            StoreSfx.Play(s => s.openBox_clip);
            GetComponent<FurnitureAppear>().OrNull()?.OnFurnitureAppear();
        }
        else
        {
            PlayClip("Close");
            StoreSfx.Play(s => s.closeBox_clip);
        }
    }

    private void PlayClip(string clipName)
    {
        if (anim == null || !anim.Play(clipName)) Log.Error("Animation clip not found: " + clipName);
    }
}
