using System.Globalization;

namespace LunchLine.Game.Foundation;

/// <summary>An observable value: every write stores the value, then tells the subscribers, even when it is unchanged.</summary>
public sealed class Ref<T>
{
    private T value;

    /// <summary>Creates the holder; constructing raises nothing.</summary>
    public Ref(T initial) => value = initial;

    /// <summary>Raised after every write with the new value, in subscription order.</summary>
    public event Action<T>? OnChange;

    public T Value
    {
        get => value;
        set
        {
            // Stored first, so a handler that throws cannot undo the write.
            this.value = value;
            OnChange?.Invoke(value);
        }
    }

    public override string ToString() => value switch
    {
        null => string.Empty,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
