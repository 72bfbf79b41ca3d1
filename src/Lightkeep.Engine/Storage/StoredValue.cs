namespace Lightkeep.Engine.Storage;

/// <summary>One saved value, tagged with the type it was set as.</summary>
internal readonly struct StoredValue
{
    private StoredValue(bool isFloat, int intValue, float floatValue)
    {
        IsFloat = isFloat;
        IntValue = intValue;
        FloatValue = floatValue;
    }

    public bool IsFloat { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public static StoredValue FromInt(int value) => new(false, value, 0f);

    public static StoredValue FromFloat(float value) => new(true, 0, value);

    public int AsInt() => IsFloat ? TruncateToInt(FloatValue) : IntValue;

    public float AsFloat() => IsFloat ? FloatValue : IntValue;

    /// <summary>
    /// Bitwise sameness, so that re-setting an unchanged value does not cause a write, while 0 and -0 or two
    /// different NaNs still count as changes.
    /// </summary>
    public bool IsSameAs(StoredValue other) =>
        IsFloat == other.IsFloat &&
        (IsFloat
            ? BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
            : IntValue == other.IntValue);

    // Spelled out instead of relying on the runtime's cast so the documented behaviour never depends on it.
    internal static int TruncateToInt(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }

        if (value >= 2147483648f)
        {
            return int.MaxValue;
        }

        if (value <= -2147483648f)
        {
            return int.MinValue;
        }

        return (int)value;
    }
}
