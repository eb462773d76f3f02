using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>Shows the shop's stored name on the board over the entrance.</summary>
public sealed class StoreNameBoard : Component
{
    protected override void OnEnable()
    {
        var label = GetComponent<WorldLabel>();
        if (label == null) return;
        var stored = PlayerPrefs.GetString(DB.StoreNameKey, "");
        label.text = string.IsNullOrWhiteSpace(stored) ? EnvironmentTemplate.DefaultStoreName : stored;
    }
}
