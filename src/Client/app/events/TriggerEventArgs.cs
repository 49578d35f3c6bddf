namespace OrvEvent;

/// <summary>The argument record of every named event: the event name and its values.</summary>
public class TriggerEventArgs
{
    public TriggerEventArgs()
    {
    }

    public TriggerEventArgs(string eventName, object?[]? data)
    {
        EventName = eventName;
        Data = data;
    }

    /// <summary>The event's name ("" until set).</summary>
    public string EventName { get; set; } = "";

    /// <summary>The values, or null.</summary>
    public object?[]? Data { get; set; }

    /// <summary>The number of values; 0 without an array.</summary>
    public int Length => Data?.Length ?? 0;

    /// <summary>The value at the index; null without an array or outside 0 to Length - 1.</summary>
    public object? GetData(int index) => Data != null && index >= 0 && index < Data.Length ? Data[index] : null;

    /// <summary>The last value that is of type T, or T's default when none is.</summary>
    public T? GetData<T>()
    {
        T? found = default;
        if (Data == null)
            return found;
        foreach (object? value in Data)
        {
            if (value is T t)
                found = t;
        }
        return found;
    }

    /// <summary>The value at the index when it is of type T; T's default otherwise.</summary>
    public T? GetData<T>(int index) => GetData(index) is T t ? t : default;
}
