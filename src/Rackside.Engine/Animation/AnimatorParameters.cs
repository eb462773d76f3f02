namespace Rackside.Engine.Animation;

/// <summary>
/// An animator's parameters of one kind by name. A body has a dozen, read by name many times a frame by its pose
/// and its transitions, and the names are almost always the same string constants: the list is looked through for
/// the very string first, then for an equal one, which is quicker than hashing the name each time.
/// </summary>
internal sealed class AnimatorParameters<T>
{
    private string[] _names;
    private T[] _values;
    private int _count;

    public AnimatorParameters()
    {
        _names = new string[8];
        _values = new T[8];
    }

    public AnimatorParameters(AnimatorParameters<T> from)
    {
        _names = (string[])from._names.Clone();
        _values = (T[])from._values.Clone();
        _count = from._count;
    }

    public int Count => _count;

    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var names = _names;
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(names[i], name)) return i;
        }
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    public bool TryGetValue(string name, out T value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            value = default!;
            return false;
        }
        value = _values[i];
        return true;
    }

    public void Set(string name, T value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _names.Length)
            {
                Array.Resize(ref _names, _count * 2);
                Array.Resize(ref _values, _count * 2);
            }
            i = _count++;
            _names[i] = name;
        }
        _values[i] = value;
    }

    public bool Remove(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        _count--;
        _names[i] = _names[_count];
        _values[i] = _values[_count];
        _names[_count] = null!;
        _values[_count] = default!;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_names, 0, _count);
        Array.Clear(_values, 0, _count);
        _count = 0;
    }
}
