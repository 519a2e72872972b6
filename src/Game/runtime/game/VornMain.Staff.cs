using Qel;
using VornData;

// The staff characters' employees as the rules read them.
public sealed partial class VornMain
{
    static readonly List<MetaEmployee> _staffEmployees = new();
    static readonly List<int> _staffIds = new();

    /// <summary>The employees of the staff characters, in list order (one list, refilled at each call).</summary>
    public static IReadOnlyList<MetaEmployee> StaffEmployees()
    {
        _staffEmployees.Clear();
        foreach (var c in staff)
        {
            if (c?.metaEmployee != null)
                _staffEmployees.Add(c.metaEmployee);
        }
        return _staffEmployees;
    }

    /// <summary>The employee ids of the staff characters, in list order (one list, refilled at each call).</summary>
    public static IReadOnlyList<int> StaffCharacterEmployeeIds()
    {
        _staffIds.Clear();
        foreach (var c in staff)
        {
            if (c?.metaEmployee != null)
                _staffIds.Add(c.metaEmployee.id);
        }
        return _staffIds;
    }
}
