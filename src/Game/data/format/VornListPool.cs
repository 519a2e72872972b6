namespace VornData;

/// <summary>
/// Reusable element buffers for readers that collect a list member's elements before turning them
/// into the member's array. One small stack per thread and element type.
/// </summary>
internal static class VornListPool<T>
{
    private const int kKept = 16;
    private const int kLargestKept = 4096;

    [ThreadStatic] private static List<T>[] t_lists;
    [ThreadStatic] private static int t_count;

    internal static List<T> Rent()
    {
        if (t_count > 0)
        {
            var list = t_lists[--t_count];
            t_lists[t_count] = null;
            return list;
        }
        return new List<T>(8);
    }

    internal static void Return(List<T> list)
    {
        if (list.Capacity > kLargestKept)
            return;
        list.Clear();
        t_lists ??= new List<T>[kKept];
        if (t_count < kKept)
            t_lists[t_count++] = list;
    }
}
