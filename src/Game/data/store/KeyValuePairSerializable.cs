namespace Qel;

/// <summary>A key and a value kept together.</summary>
public class KeyValuePairSerializable<K, V>
{
    public K Key { get; set; }
    public V Value { get; set; }

    public KeyValuePairSerializable() { }

    public KeyValuePairSerializable(K key, V value)
    {
        Key = key;
        Value = value;
    }
}
