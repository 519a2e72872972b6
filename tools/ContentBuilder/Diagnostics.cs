using System.Globalization;

namespace Vorn.ContentBuilder;

public enum Severity
{
    Warning,
    Error,
}

/// <summary>A place in a source file (1-based line and column; 0 when unknown).</summary>
public readonly record struct SourceMark(string File, int Line, int Column)
{
    public static readonly SourceMark None = new(null, 0, 0);
}

/// <summary>
/// One finding about the content: where it is (file, line), which row and field it concerns, and what is wrong.
/// Printed in the compiler's "file(line,col): error CODE: text" form so that the build and editors pick it up.
/// </summary>
public sealed class Diagnostic
{
    public Severity Severity { get; init; }
    public string Code { get; init; }
    public SourceMark Mark { get; init; }
    /// <summary>The store stem ("metaRecipes"), or null for findings about a whole file or the build.</summary>
    public string Store { get; init; }
    /// <summary>The row the finding is about, when there is one.</summary>
    public int? RowId { get; init; }
    public string RowName { get; init; }
    /// <summary>The field path inside the row ("rewardId", "items[2].rewardId"), when there is one.</summary>
    public string Field { get; init; }
    public string Message { get; init; }

    public bool IsError => Severity == Severity.Error;

    /// <summary>"metaRecipes row 25 "Name", field 'styleId'" — the row and field part of the text.</summary>
    public string Subject
    {
        get
        {
            var parts = new List<string>();
            if (Store != null && RowId != null)
                parts.Add(Store + " row " + RowId.Value.ToString(CultureInfo.InvariantCulture)
                          + (string.IsNullOrEmpty(RowName) ? "" : " \"" + RowName + "\""));
            else if (Store != null)
                parts.Add(Store);
            if (Field != null)
                parts.Add("field '" + Field + "'");
            return string.Join(", ", parts);
        }
    }

    public override string ToString()
    {
        string where = Mark.File == null ? "content"
            : Mark.Line > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}({1},{2})", Mark.File, Mark.Line, Math.Max(1, Mark.Column))
            : Mark.File;
        string subject = Subject;
        return where + ": " + (IsError ? "error " : "warning ") + Code + ": "
               + (subject.Length > 0 ? subject + ": " : "") + Message;
    }
}

/// <summary>Collects findings; the build fails when any of them is an error.</summary>
public sealed class DiagnosticBag
{
    readonly List<Diagnostic> _items = new();

    public IReadOnlyList<Diagnostic> Items => _items;
    public bool HasErrors => _items.Any(d => d.IsError);
    public IEnumerable<Diagnostic> Errors => _items.Where(d => d.IsError);
    public IEnumerable<Diagnostic> Warnings => _items.Where(d => !d.IsError);

    public void Add(Diagnostic d) => _items.Add(d);

    public void AddRange(IEnumerable<Diagnostic> items) => _items.AddRange(items);

    public void Error(string code, SourceMark mark, string message) =>
        Add(new Diagnostic { Severity = Severity.Error, Code = code, Mark = mark, Message = message });
}
