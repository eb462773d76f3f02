using System.Linq.Expressions;
using System.Reflection;

namespace Rackside.Tests.Game.Core;

/// <summary>
/// Listens on every slot of a static hub at once and records which slots fired with which arguments, so a test
/// can check that an operation raised exactly the slots it should. Queries answer their type's default.
/// </summary>
public sealed class HubProbe : IDisposable
{
    private readonly List<(EventInfo Event, Delegate Handler)> _subscriptions = new();

    public HubProbe(Type hub)
    {
        foreach (var ev in hub.GetEvents(BindingFlags.Public | BindingFlags.Static))
        {
            var handler = MakeRecorder(ev.EventHandlerType!, ev.Name);
            ev.AddEventHandler(null, handler);
            _subscriptions.Add((ev, handler));
        }
    }

    public List<(string Slot, object?[] Args)> Hits { get; } = new();

    public IEnumerable<string> Slots => Hits.Select(h => h.Slot);

    public void Clear() => Hits.Clear();

    public static IReadOnlyList<EventInfo> EventsOf(Type hub) => hub.GetEvents(BindingFlags.Public | BindingFlags.Static);

    public void Dispose()
    {
        foreach (var (ev, handler) in _subscriptions) ev.RemoveEventHandler(null, handler);
        _subscriptions.Clear();
    }

    public void Hit(string slot, object?[] args) => Hits.Add((slot, args));

    private Delegate MakeRecorder(Type delegateType, string slot)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var args = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        Expression body = Expression.Call(Expression.Constant(this), typeof(HubProbe).GetMethod(nameof(Hit))!, Expression.Constant(slot), args);
        if (invoke.ReturnType != typeof(void)) body = Expression.Block(body, Expression.Default(invoke.ReturnType));
        return Expression.Lambda(delegateType, body, ps).Compile();
    }
}
