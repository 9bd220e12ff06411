/*
 * Tags an int, float or text with its kind; the chosen Of overload sets the tag and leaves the
 * other fields zero or null.
 */
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Services;

public enum StoreKind
{
    Int,
    Float,
    Text,
}

/// <summary>One typed value of the store.</summary>
public readonly record struct StoreValue(StoreKind Kind, int Int, float Float, string? Text)
{
    public static StoreValue Of(int value) => new(StoreKind.Int, value, 0f, null);

    public static StoreValue Of(float value) => new(StoreKind.Float, 0, value, null);

    public static StoreValue Of(string value) => new(StoreKind.Text, 0, 0f, value);

    /// <summary>
    /// Null text boxes as "", so the result is never null.
    /// </summary>
    public object Boxed => Kind switch
    {
        StoreKind.Int => Int,
        StoreKind.Float => Float,
        _ => Text ?? "",
    };
}
