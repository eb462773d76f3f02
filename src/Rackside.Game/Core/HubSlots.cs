using System.Reflection;

namespace Rackside.Game;

/// <summary>
/// Walks the delegate slots of a static hub. Every event's backing field is found by reflection, so a slot added
/// later can never be forgotten by a reset.
/// </summary>
internal static class HubSlots
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static IEnumerable<FieldInfo> SlotFields(Type hub)
    {
        foreach (var ev in hub.GetEvents(BindingFlags.Static | BindingFlags.Public))
        {
            var field = hub.GetField(ev.Name, StaticFields);
            if (field is null || !typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                throw new InvalidOperationException("Hub slot " + hub.Name + "." + ev.Name + " has no delegate field behind it");
            }
            yield return field;
        }
    }

    public static void Clear(Type hub)
    {
        foreach (var f in SlotFields(hub)) f.SetValue(null, null);
    }

    public static IReadOnlyDictionary<string, int> Counts(Type hub)
    {
        var counts = new Dictionary<string, int>();
        foreach (var f in SlotFields(hub))
        {
            counts[f.Name] = f.GetValue(null) is Delegate d ? d.GetInvocationList().Length : 0;
        }
        return counts;
    }
}
