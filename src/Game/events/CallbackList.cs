namespace Utils.Callbacks;

/// <summary>
/// A designer-bound list of callbacks. A raise walks the list as it was when the raise began, so a callback
/// that adds or removes callbacks does not disturb the others.
/// </summary>
public class CallbackList
{
    Action[] _items = [];

    public int Count => _items.Length;
    public void AddListener(Action listener) => _items = [.. _items, listener ?? throw new ArgumentNullException(nameof(listener))];

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_items, listener);
        if (i >= 0) _items = [.. _items[..i], .. _items[(i + 1)..]];
    }

    public void RemoveAllListeners() => _items = [];

    public void Invoke()
    {
        var items = _items;
        for (int i = 0; i < items.Length; i++) items[i]();
    }
}

/// <summary>A designer-bound list of callbacks taking one value.</summary>
public class CallbackList<T>
{
    Action<T>[] _items = [];

    public int Count => _items.Length;
    public void AddListener(Action<T> listener) => _items = [.. _items, listener ?? throw new ArgumentNullException(nameof(listener))];

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_items, listener);
        if (i >= 0) _items = [.. _items[..i], .. _items[(i + 1)..]];
    }

    public void RemoveAllListeners() => _items = [];

    public void Invoke(T value)
    {
        var items = _items;
        for (int i = 0; i < items.Length; i++) items[i](value);
    }
}
