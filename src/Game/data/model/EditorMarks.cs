// Marks read only by the content editor in which the designers fill the content records.
// The game itself never reads them.

namespace VornData
{
    /// <summary>Marks an id member as naming a row of <see cref="MetaType"/> (an editor picker).</summary>
    [AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, AllowMultiple = false)]
    public sealed class MetaSelectorAttribute : Attribute
    {
        public MetaSelectorAttribute(Type metaType)
        {
            MetaType = metaType;
        }

        public Type MetaType { get; }
    }

    /// <summary>The editor shows the member expanded.</summary>
    [AttributeUsage(AttributeTargets.All, AllowMultiple = false)]
    public sealed class BeginExpandedAttribute : Attribute
    {
    }
}

namespace MetaVorn
{
    /// <summary>The editor shows the member expanded.</summary>
    [AttributeUsage(AttributeTargets.All, AllowMultiple = false)]
    public sealed class BeginExpandedAttribute : Attribute
    {
    }

    /// <summary>The editor's picker for rows of <typeparamref name="T"/>.</summary>
    public class MetaUITypeEditor<T>
    {
    }
}
