using System.Globalization;
using System.Numerics;
using Vorn.Platform.Backend;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Hosting;

/// <summary>
/// A short scripted session for unattended runs: taps on named controls, key presses and waits, played through the
/// frame's own input (the pointer and the keys the window reported), so the game takes them exactly as it takes the
/// player's. One step a line, '#' starts a comment:
/// <code>
/// wait 1.5                  # seconds of frame time
/// wait-for GarageScene 60   # until an active object whose path ends with these names exists (limit in seconds)
/// tap Panel/Buttons/Game1   # when that control can be hit, a press and release in the middle of its collider
/// tap "Accept"              # the control whose label (its own or a child's) reads Accept; wait-for takes them too
/// key Escape                # one key press (Escape, Tab, Enter, Space, ...)
/// shot garage.png           # a screenshot of the frame on screen, through <see cref="Screenshot"/>
/// </code>
/// A tap waits until the control is active, standing still, and is what the pointer would hit at its middle (not
/// covered by a dialog or a scrim), so it never lands mid-animation. A wait that outlasts its limit (60 s unless
/// given) fails the script with the line and what it waited for.
/// </summary>
public sealed class PlayScript
{
    public const float kDefaultLimitSeconds = 60f;
    /// <summary>How long a tap holds the pointer down, as a finger or a click would.</summary>
    public const float kPressSeconds = 0.1f;
    /// <summary>Frames a control must stand still before it is tapped.</summary>
    const int kSettleFrames = 3;

    enum Kind { Wait, WaitFor, Tap, Key, Shot }

    sealed record Step(int Line, Kind Kind, string Text, bool ByCaption, float Seconds, Key Key);

    enum TapPhase { Seek, Hover, Down, Up }

    readonly List<Step> _steps;
    int _index;
    float _elapsed;
    TapPhase _phase;
    Vector2 _point, _lastPoint;
    int _still;
    float _held;

    PlayScript(List<Step> steps) => _steps = steps;

    /// <summary>
    /// Takes a screenshot of the frame on screen into the named file (a step "shot NAME"); false when it could not.
    /// Without it a shot step fails the script.
    /// </summary>
    public Func<string, bool> Screenshot { get; set; }

    /// <summary>True once every step ran.</summary>
    public bool Finished => _index >= _steps.Count && Failure == null;
    /// <summary>Why the script stopped early (a step waited past its limit); null while it runs or once it finished.</summary>
    public string Failure { get; private set; }
    public bool Ended => Finished || Failure != null;
    public int StepCount => _steps.Count;
    /// <summary>The script line of the step now playing (0 once it has ended).</summary>
    public int CurrentLine => _index < _steps.Count ? _steps[_index].Line : 0;

    /// <summary>The script in a file; null with the reason when it cannot be read or has a mistake.</summary>
    public static PlayScript Load(string path, out string error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the play script '{path}': {e.Message}";
            return null;
        }
        return Parse(text, out error);
    }

    /// <summary>A script from its text; null with the first mistake (and its line) when it has one.</summary>
    public static PlayScript Parse(string text, out string error)
    {
        error = null;
        var steps = new List<Step>();
        var lines = (text ?? "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
                continue;
            int space = line.IndexOf(' ');
            string verb = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            Step step = verb switch
            {
                "wait" => ParseWait(lineNo, rest, out error),
                "wait-for" => ParseTarget(lineNo, Kind.WaitFor, rest, out error),
                "tap" => ParseTarget(lineNo, Kind.Tap, rest, out error),
                "key" => ParseKey(lineNo, rest, out error),
                "shot" => rest.Length > 0
                    ? new Step(lineNo, Kind.Shot, rest, false, 0, Key.None)
                    : Fail(lineNo, "shot needs a file name", out error),
                _ => Fail(lineNo, $"unknown step '{verb}' (wait, wait-for, tap, key, shot)", out error),
            };
            if (step == null)
                return null;
            steps.Add(step);
        }
        if (steps.Count == 0)
        {
            error = "the play script has no steps";
            return null;
        }
        return new PlayScript(steps);
    }

    static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    static Step Fail(int line, string message, out string error)
    {
        error = $"play script line {line}: {message}";
        return null;
    }

    static bool TrySeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0;

    static Step ParseWait(int line, string rest, out string error)
    {
        error = null;
        if (!TrySeconds(rest, out float seconds))
            return Fail(line, "wait needs a number of seconds", out error);
        return new Step(line, Kind.Wait, null, false, seconds, Key.None);
    }

    static Step ParseKey(int line, string rest, out string error)
    {
        error = null;
        if (!Enum.TryParse(rest, ignoreCase: true, out Key key) || key == Key.None || !Enum.IsDefined(key))
            return Fail(line, $"unknown key '{rest}'", out error);
        return new Step(line, Kind.Key, null, false, 0, key);
    }

    static Step ParseTarget(int line, Kind kind, string rest, out string error)
    {
        error = null;
        string target;
        bool byCaption = rest.StartsWith('"');
        string tail;
        if (byCaption)
        {
            int close = rest.IndexOf('"', 1);
            if (close < 0)
                return Fail(line, "a caption needs its closing quote", out error);
            target = rest[1..close];
            tail = rest[(close + 1)..].Trim();
        }
        else
        {
            int space = rest.IndexOf(' ');
            target = space < 0 ? rest : rest[..space];
            tail = space < 0 ? "" : rest[(space + 1)..].Trim();
        }
        if (target.Length == 0)
            return Fail(line, "the step names no control", out error);
        float limit = kDefaultLimitSeconds;
        if (tail.Length > 0 && !TrySeconds(tail, out limit))
            return Fail(line, $"'{tail}' is not a limit in seconds", out error);
        return new Step(line, kind, target.Trim('/'), byCaption, limit, Key.None);
    }

    /// <summary>
    /// Plays the script into this frame's input, before the frame runs: <paramref name="deltaSeconds"/> is the frame
    /// time the frame is about to advance by.
    /// </summary>
    public void Apply(InputFrame frame, float deltaSeconds)
    {
        if (Ended)
            return;
        var step = _steps[_index];
        switch (step.Kind)
        {
            case Kind.Wait:
                _elapsed += deltaSeconds;
                if (_elapsed >= step.Seconds)
                    Next();
                break;
            case Kind.Key:
                frame.KeysPressed.Add(step.Key);
                Next();
                break;
            case Kind.WaitFor:
                if (FindActive(step).Count > 0)
                    Next();
                else
                    Waited(step, deltaSeconds, "nothing matching appeared");
                break;
            case Kind.Tap:
                Tap(step, frame, deltaSeconds);
                break;
            case Kind.Shot:
                if (Screenshot == null || !Screenshot(step.Text))
                    Failure = $"play script line {step.Line}: shot {step.Text}: the screenshot could not be written";
                else
                    Next();
                break;
        }
    }

    void Tap(Step step, InputFrame frame, float deltaSeconds)
    {
        switch (_phase)
        {
            case TapPhase.Seek:
                if (!TryFindTappable(step, out var point))
                {
                    _still = 0;
                    Waited(step, deltaSeconds, "nothing matching could be tapped");
                    return;
                }
                _still = _still > 0 && Vector2.Distance(point, _lastPoint) < 0.5f ? _still + 1 : 1;
                _lastPoint = point;
                if (_still < kSettleFrames)
                {
                    Waited(step, deltaSeconds, "it never stood still");
                    return;
                }
                _point = point;
                _phase = TapPhase.Hover;
                Pointer(frame, down: false);
                break;
            case TapPhase.Hover:
                _held = 0;
                _phase = TapPhase.Down;
                Pointer(frame, down: true);
                break;
            case TapPhase.Down:
                Pointer(frame, down: true);
                _held += deltaSeconds;
                if (_held >= kPressSeconds)
                    _phase = TapPhase.Up;
                break;
            case TapPhase.Up:
                Pointer(frame, down: false);
                Next();
                break;
        }
    }

    void Pointer(InputFrame frame, bool down)
    {
        frame.PointerX = _point.X;
        frame.PointerY = _point.Y;
        frame.PointerDown = down;
        frame.PointerInside = true;
    }

    void Waited(Step step, float deltaSeconds, string why)
    {
        _elapsed += deltaSeconds;
        if (_elapsed > step.Seconds)
        {
            string what = step.ByCaption ? $"\"{step.Text}\"" : step.Text;
            string verb = step.Kind == Kind.Tap ? "tap" : "wait-for";
            Failure = $"play script line {step.Line}: {verb} {what}: {why} within {step.Seconds.ToString(CultureInfo.InvariantCulture)} s";
        }
    }

    void Next()
    {
        _index++;
        _elapsed = 0;
        _phase = TapPhase.Seek;
        _still = 0;
    }

    /// <summary>The screen point (pixels, y up) in the middle of the first matching control the pointer would hit there.</summary>
    bool TryFindTappable(Step step, out Vector2 point)
    {
        foreach (var node in FindActive(step))
        {
            var collider = node.Get<Collider>();
            if (collider == null || !collider.Enabled)
                continue;
            var c = collider.WorldBox.Center;
            var screen = UiCamera.Current.WorldToScreen(new Vector3(c.X, c.Y, 0));
            var hit = UiInput.HitTest(screen);
            if (hit != null && (hit == node || hit.IsChildOf(node)))
            {
                point = screen;
                return true;
            }
        }
        point = default;
        return false;
    }

    static List<Node> FindActive(Step step)
    {
        var found = new List<Node>();
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++)
            Collect(roots[i], step, found);
        return found;
    }

    static void Collect(Node node, Step step, List<Node> found)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy)
            return;
        if (step.ByCaption ? ReadsCaption(node, step.Text) : PathEndsWith(node, step.Text))
            found.Add(node);
        for (int i = 0; i < node.ChildCount; i++)
            Collect(node.GetChild(i), step, found);
    }

    /// <summary>The object's own label, or one of its children's, reads the caption.</summary>
    static bool ReadsCaption(Node node, string caption)
    {
        if (node.Get<Label>() is { } own)
            return own.Text == caption;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.ActiveInHierarchy && child.Get<Label>() is { } label && label.Text == caption)
                return true;
        }
        return false;
    }

    static bool PathEndsWith(Node node, string path)
    {
        // Compare name by name from the end, without building the whole path of every object.
        var names = path.Split('/');
        var n = node;
        for (int i = names.Length - 1; i >= 0; i--)
        {
            if (n == null || n.Name != names[i])
                return false;
            n = n.Parent;
        }
        return true;
    }
}
