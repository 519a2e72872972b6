namespace Qel;

/// <summary>Small helpers on scene objects and arrays.</summary>
public static partial class Extensions
{
    /// <summary>
    /// A new array of the elements from <paramref name="start"/> up to, not including, <paramref name="end"/>;
    /// a negative <paramref name="end"/> counts from the end. Bounds outside the array are brought
    /// inside it, and a range that ends before it starts gives an empty array.
    /// </summary>
    public static T[] Slice<T>(this T[] source, int start, int end)
    {
        if (source == null)
            return Array.Empty<T>();
        if (end < 0)
            end += source.Length;
        start = Math.Clamp(start, 0, source.Length);
        end = Math.Clamp(end, 0, source.Length);
        if (end <= start)
            return Array.Empty<T>();
        var result = new T[end - start];
        Array.Copy(source, start, result, 0, result.Length);
        return result;
    }
}
