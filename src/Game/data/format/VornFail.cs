/*
 * Turns codec problems into VornDataException, whose message is prefixed with the record and field
 * when those are given. Code that knows its place passes both; VornReader mostly calls Raise,
 * which leaves the record null. NeedsContext picks out such unplaced failures and WithContext
 * rebuilds them with a record and field, so a failure that already names its record keeps that
 * place. The cast helpers check the objects handed to a key's reader or writer.
 */
using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;

namespace VornData;

/// <summary>Raises the codec's failures; kept out of the generated code so the hot paths stay small.</summary>
internal static class VornFail
{
    /// <summary>True for a failure from a level that does not yet say which record and field it was in.</summary>
    internal static bool NeedsContext(Exception e) =>
        e is InvalidProtocolBufferException || (e is VornDataException v && v.RecordType == null);

    /// <summary>
    /// Returns the new exception without throwing it, so the caller must throw. Any record name
    /// already present is overwritten, hence the NeedsContext test first. For example, "varint
    /// 3000000000 does not fit an int" with record "Meta" and field 2 becomes "Meta field 2: varint
    /// 3000000000 does not fit an int".
    /// </summary>
    internal static VornDataException WithContext(Exception e, string record, int field)
    {
        // Builds on Problem, since Message may already carry a prefix; the old exception is
        // dropped and only its inner one is passed on.
        if (e is VornDataException v)
            return new VornDataException(v.Problem, record, field, v.InnerException);
        return new VornDataException("truncated or malformed data (" + e.Message + ")", record, field, e);
    }

    [DoesNotReturn]
    internal static void Raise(string problem) => throw new VornDataException(problem);

    [DoesNotReturn]
    internal static void EnumOutOfRange(string record, int field, string enumName, long value, string accepted) =>
        throw new VornDataException("value " + value + " is not a " + enumName + " (accepted: " + accepted + ")", record, field);

    [DoesNotReturn]
    internal static void UnexpectedSubtype(string level, object obj) =>
        throw new VornDataException("unexpected subtype " + obj.GetType().FullName + ": this class cannot be stored", level);

    /// <summary>
    /// The existing instance must not be null, as its type name goes into the message.
    /// </summary>
    [DoesNotReturn]
    internal static void ConflictingSubtype(string level, int field, object existing) =>
        throw new VornDataException("subtype field does not fit the " + existing.GetType().Name + " already being read", level, field);

    [DoesNotReturn]
    internal static void NoInstance(string level) =>
        throw new VornDataException("no instance can be made: the abstract level needs its subtype field before any other field", level);

    [DoesNotReturn]
    internal static void UnexpectedRecord(string record, int field, string expected, object got) =>
        throw new VornDataException("expected a " + expected + " record but read a " + (got?.GetType().Name ?? "null"), record, field);

    [DoesNotReturn]
    internal static void NullElement(string record, int field) =>
        throw new VornDataException("the list holds a null element", record, field);

    [DoesNotReturn]
    internal static void DuplicateKey(string record, int field, int key) =>
        throw new VornDataException("map key " + key + " occurs twice", record, field);

    [DoesNotReturn]
    internal static void ChangedWhileWriting(string record, int field) =>
        throw new VornDataException("the record changed while it was being written", record, field);

    [DoesNotReturn]
    internal static void UnexpectedType(object value, string expected) =>
        throw new VornDataException("unexpected type " + (value?.GetType().FullName ?? "null") + " where a " + expected + " was expected");

    /// <summary>The value handed to a key's writer, which must be of that key's class.</summary>
    internal static T Cast<T>(object value) where T : class
    {
        // Null fails this test too and is reported as type "null".
        if (value is T t)
            return t;
        UnexpectedType(value, typeof(T).Name);
        // Never reached, but the compiler demands it: DoesNotReturn informs only null analysis,
        // not reachability.
        return null;
    }

    /// <summary>The instance handed to a key's reader: none, or one of that key's class.</summary>
    internal static T CastOrNull<T>(object value) where T : class
    {
        if (value == null)
            return null;
        return Cast<T>(value);
    }

    /// <summary>
    /// A pair is a struct and arrives boxed, so Cast, limited to classes, cannot take it. Null is
    /// rejected here; ReadMapEntryRecord handles it beforehand.
    /// </summary>
    internal static KeyValuePair<int, int> CastPair(object value)
    {
        if (value is KeyValuePair<int, int> pair)
            return pair;
        UnexpectedType(value, "map entry");
        return default;
    }
}
