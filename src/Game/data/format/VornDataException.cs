namespace VornData;

/// <summary>
/// The one failure the record codec raises: bytes that are not a record of the expected class, or a
/// record that cannot be written. Names the record class and the field number where it is known.
/// </summary>
public sealed class VornDataException : Exception
{
    internal VornDataException(string problem, string recordType = null, int fieldNumber = 0, Exception inner = null)
        : base(Compose(problem, recordType, fieldNumber), inner)
    {
        Problem = problem;
        RecordType = recordType;
        FieldNumber = fieldNumber;
    }

    /// <summary>What went wrong, without the record and field.</summary>
    public string Problem { get; }

    /// <summary>The record class whose level was being read or written; null when not known.</summary>
    public string RecordType { get; }

    /// <summary>The field number within that level; 0 when the failure is not tied to one field.</summary>
    public int FieldNumber { get; }

    private static string Compose(string problem, string recordType, int fieldNumber)
    {
        if (recordType == null)
            return problem;
        if (fieldNumber <= 0)
            return recordType + ": " + problem;
        return recordType + " field " + fieldNumber + ": " + problem;
    }
}
