namespace Korvo.Engine.Storage;

internal enum StoredKind : byte
{
    Int,
    Float,
    String,

    /// <summary>A value of a type the store does not read (a boolean, null, a list, a large number…), kept as its JSON text.</summary>
    Raw,
}

/// <summary>One typed preference value, kept unboxed.</summary>
internal readonly struct StoredValue
{
    private StoredValue(StoredKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public StoredKind Kind { get; }
    public int Int { get; }
    public float Float { get; }

    /// <summary>The string, or for <see cref="StoredKind.Raw"/> the JSON text of the value.</summary>
    public string? Text { get; }

    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);
    public static StoredValue RawJson(string json) => new(StoredKind.Raw, 0, 0f, json);

    /// <summary>
    /// Same type and same value. Floats compare by bits so that 0 and -0 count as a change
    /// (they are written differently).
    /// </summary>
    public bool SameAs(StoredValue other) => Kind == other.Kind && Kind switch
    {
        StoredKind.Int => Int == other.Int,
        StoredKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}
