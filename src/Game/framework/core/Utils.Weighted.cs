namespace Qel;

public static partial class Utils
{
    /// <summary>
    /// The weighted random pick of a row from weighted references (competitor styles, customer taste
    /// profiles, collectible recipes): each pair's <c>quantity</c> is its weight and its row is looked up
    /// among all rows of the row's store. See the generic form below for the draw and its fallbacks.
    /// </summary>
    public static T SelectWeightedItem<T>(IEnumerable<VornData.MetaQuantityPair<T>> pairs) where T : VornData.Meta =>
        SelectWeightedItem(pairs, p => p.quantity, VornData.MetaExtensions.GetMetaItem);

    /// <summary>
    /// The weighted random pick over a list of weighted references. A number r is drawn uniformly from
    /// 0 to the sum of the weights (both included); the pairs are walked in order and the first whose
    /// weight is at least what is left of r is chosen, its weight being taken off r otherwise. So a draw
    /// of exactly 0 chooses the first pair whatever its weight, and a pair of weight 0 is chosen only
    /// when r has fallen to exactly 0 at it.
    /// <para>A missing or empty list gives null without a log line. When no pair is chosen, or the
    /// chosen pair's row does not exist, the failure is logged as an error and the last pair's row is
    /// returned (null when that does not exist either).</para>
    /// </summary>
    /// <param name="pairs">The weighted references, in order.</param>
    /// <param name="weightOf">A pair's weight.</param>
    /// <param name="rowOf">The row a pair refers to, or null when there is none.</param>
    public static T SelectWeightedItem<TPair, T>(IEnumerable<TPair> pairs, Func<TPair, float> weightOf, Func<TPair, T> rowOf)
        where T : class
    {
        if (pairs == null || weightOf == null || rowOf == null)
            return null;
        var list = pairs as IReadOnlyList<TPair> ?? pairs.ToList();
        if (list.Count == 0)
            return null;

        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
            sum += weightOf(list[i]);
        float r = RandomRange(0f, sum);

        T row = null;
        for (int i = 0; i < list.Count; i++)
        {
            float weight = weightOf(list[i]);
            if (r <= weight)
            {
                row = rowOf(list[i]);
                break;
            }
            r -= weight;
        }
        if (row != null)
            return row;

        Log.Error(string.Format("Failed to select weighted random from an array of {0}", TypeName(pairs.GetType())));
        return rowOf(list[list.Count - 1]);
    }

    /// <summary>A readable type name: List&lt;MetaStyleQuantityPair&gt; rather than List`1.</summary>
    internal static string TypeName(Type type)
    {
        if (type.IsArray)
            return TypeName(type.GetElementType()) + "[]";
        if (!type.IsGenericType)
            return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0)
            name = name.Substring(0, tick);
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
    }
}
