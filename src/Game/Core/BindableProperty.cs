namespace MakeoverRun.Game.Core;

/// <summary>A value with change subscribers. Every set notifies, even when the value is the same.</summary>
public class BindableProperty<T>
{
    private T mValue;

    /// <summary>Called with the new value after every set.</summary>
    public Action<T>? OnValueChanged;

    public BindableProperty(T value = default!)
    {
        mValue = value;
    }

    public T Value
    {
        get => mValue;
        set
        {
            mValue = value;
            OnValueChanged?.Invoke(value);
        }
    }

    public override string ToString() => mValue?.ToString() ?? "";
}
