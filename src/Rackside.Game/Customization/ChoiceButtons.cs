using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A row of choice buttons on a design page: each calls its choice, and a marker child shows the one chosen.</summary>
public static class ChoiceButtons
{
    /// <summary>
    /// Wires button i to <paramref name="choose"/>(i) and collects child <paramref name="markerChild"/> of each as its
    /// marker; with <paramref name="tints"/>, button i is painted in colour i.
    /// </summary>
    public static void Bind(List<Button> buttons, int markerChild, List<GameObject> markers, Action<int> choose, Color[]? tints = null)
    {
        markers.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            var btn = buttons[i];
            if (btn == null) continue;
            int id = i;
            btn.onClick.AddListener(() => choose(id));
            if (btn.transform.childCount > markerChild) markers.Add(btn.transform.GetChild(markerChild).gameObject);
            if (tints != null && i < tints.Length && btn.targetGraphic != null) btn.targetGraphic.color = tints[i];
        }
    }

    /// <summary>Only marker <paramref name="id"/> shows.</summary>
    public static void Mark(List<GameObject> markers, int id)
    {
        for (int i = 0; i < markers.Count; i++)
        {
            if (markers[i] != null) markers[i].SetActive(i == id);
        }
    }
}
