using System.Numerics;
using Qel;
using Vorn.Platform.Backend;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>
/// A player at the real game: the real root object booted headless on the shipped content, driven only by what a
/// player can do (taps and drags on the controls the screen shows, keys, the window's close). Controls are found by
/// their path in the scene; a tap is aimed at the middle of the control's touch area and refused (with the scene
/// in the message) when something else would take it there, so a control covered by a spotlight, a banner or a
/// dialog fails the step that needed it. After every action the log is checked: an error, or a warning about
/// something missing, fails the step that caused it.
/// </summary>
public sealed partial class Player : IDisposable
{
    GameHarness _game;
    int _logChecked;
    readonly List<string> _steps = new();

    /// <summary>Warnings that are never acceptable: the game asked for something the build does not have.</summary>
    static readonly string[] MissingMarkers =
    {
        "has no node", "no node named", "Resources.Load failed", "missing", "not found", "could not find", "no template",
    };

    /// <summary>Warnings a test has said it expects (substring matches).</summary>
    public List<string> ExpectedWarnings { get; } = new();

    /// <summary>Errors a test has said it expects, such as the report of a file it damaged (substring matches).</summary>
    public List<string> ExpectedErrors { get; } = new();

    public Player(int width = 1136, int height = 640, string storage = null, string preferences = null, bool debugMenu = false)
    {
        _game = GameHarness.Boot(Options(width, height, storage, preferences, debugMenu));
    }

    Player(GameHarness game) => _game = game;

    static HarnessOptions Options(int width, int height, string storage, string preferences, bool debugMenu) => new()
    {
        DebugMenu = debugMenu,
        ContentFolder = ShippedContent,
        Width = width,
        Height = height,
        StorageFolder = storage,
        PreferencesFolder = preferences,
    };

    /// <summary>The compiled content records the build put beside the tests (assets/Meta/).</summary>
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "assets");

    public GameHarness Game => _game;
    public MetaPlayer User => MetaPlayerManager.User;
    public ETutorialStep Step => User?.tutorialStep ?? ETutorialStep.NotBegun;
    public ETutorialStep SessionStep => TutorialManager.Instance.SessionTutorialStep;
    public bool Paused => VornMain.Instance != null && VornMain.Instance.Paused;

    /// <summary>The pause button is on screen with one of its captions.</summary>
    public bool PauseButtonShows => Named("PauseButton").Any(b => b.ActiveInHierarchy &&
        (b.Find("PlayLabel")?.ActiveInHierarchy == true || b.Find("PauseLabel")?.ActiveInHierarchy == true));

    // ---------------------------------------------------------------- time

    public void Frame() { _game.Frame(); CheckLog(); }

    public void Seconds(float seconds) { _game.Seconds(seconds); CheckLog(); }

    /// <summary>Plays on until the condition holds or the time is up; whether it held.</summary>
    public bool For(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / _game.Host.Step) + 1;
        for (int i = 0; i < frames; i++)
        {
            if (condition()) { CheckLog(); return true; }
            _game.Frame();
            if ((i & 15) == 0) CheckLog();
        }
        CheckLog();
        return condition();
    }

    /// <summary>Plays on until the condition holds; fails with <paramref name="what"/> and the scene when it never does.</summary>
    public void Until(Func<bool> condition, string what, float maxSeconds = 30)
    {
        int frames = (int)(maxSeconds / _game.Host.Step) + 1;
        for (int i = 0; i < frames; i++)
        {
            if (condition()) { CheckLog(); return; }
            _game.Frame();
            if ((i & 15) == 0) CheckLog();
        }
        if (condition()) { CheckLog(); return; }
        Fail($"waited {maxSeconds} s for {what}");
    }

    // ---------------------------------------------------------------- finding controls

    /// <summary>
    /// The active object at this path, or null: the first name is an object anywhere in the scene (a screen's or a
    /// dialog's top object, found by name), the rest a path below it.
    /// </summary>
    public Node Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var top in Named(first))
        {
            var n = slash < 0 ? top : top.Find(path[(slash + 1)..]);
            if (n != null && !n.IsDestroyed && n.ActiveInHierarchy) return n;
        }
        return null;
    }

    /// <summary>Every object of this name, breadth first from the top of the scene.</summary>
    static IEnumerable<Node> Named(string name)
    {
        var queue = new Queue<Node>(World.Roots);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (n.Name == name) yield return n;
            for (int i = 0; i < n.ChildCount; i++) queue.Enqueue(n.GetChild(i));
        }
    }

    public bool Shows(string path) => Find(path) != null;

    /// <summary>The active object at this path; fails when it is not there.</summary>
    public Node Need(string path)
    {
        var n = Find(path);
        if (n == null) Fail($"no active object at \"{path}\"");
        return n;
    }

    /// <summary>The first active object below <paramref name="root"/> (itself included) that holds a label with this text.</summary>
    public static Node WithText(Node root, string text)
    {
        if (root == null || !root.ActiveInHierarchy) return null;
        var label = root.Get<Label>();
        if (label != null && label.Enabled && label.Text == text) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = WithText(root.GetChild(i), text);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The text of the label at this path.</summary>
    public string Text(string path) => Need(path).Get<Label>()?.Text;

    /// <summary>The nearest object holding a collider, from this one up (what a tap on it reaches).</summary>
    static Node Tappable(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var c = p.Get<Collider>();
            if (c != null && c.Enabled) return p;
        }
        return null;
    }

    /// <summary>The middle of an object's touch area, in UI units.</summary>
    public Vector2 TouchPoint(Node n)
    {
        var target = Tappable(n) ?? n;
        // A hit test fits the colliders the layout left unfitted.
        UiInput.HitTest(UiCamera.Current.WorldToScreen(target.WorldPosition));
        var col = target.Get<Collider>();
        if (col == null) return new Vector2(target.WorldPosition.X, target.WorldPosition.Y);
        var box = col.WorldBox;
        return new Vector2((box.MinX + box.MaxX) * 0.5f, (box.MinY + box.MaxY) * 0.5f);
    }

    /// <summary>
    /// Waits (a player's eye would) until the object stops moving (a screen sliding in, a dialog popping up), at
    /// most a few seconds, and gives its touch point.
    /// </summary>
    Vector2 Settled(Node target)
    {
        Frame();
        var last = TouchPoint(target);
        int still = 0;
        for (int i = 0; i < 300 && still < 3; i++)
        {
            Frame();
            var now = TouchPoint(target);
            still = Vector2.Distance(now, last) < 0.01f ? still + 1 : 0;
            last = now;
        }
        return last;
    }

    /// <summary>What a tap at this UI point would reach.</summary>
    public static Node HitAt(Vector2 uiPoint) => UiInput.HitTest(UiCamera.Current.WorldToScreen(new Vector3(uiPoint, 0)));

    /// <summary>Whether a tap on the object's touch area would reach it (or something inside it).</summary>
    public bool Reachable(Node n)
    {
        var target = Tappable(n);
        if (target == null) return false;
        var hit = HitAt(TouchPoint(target));
        return hit != null && (hit == target || hit.IsChildOf(target));
    }

    // ---------------------------------------------------------------- input

    /// <summary>Taps the control at this path (or the one holding a label with this text, when the path is "text:...").</summary>
    public void Tap(string path) => Tap(Need(path), path);

    /// <summary>
    /// Tips and stories that open on the way are read and closed before the next tap or key, as a player does (off
    /// by default: the first game checks each dialog it meets).
    /// </summary>
    public bool ClosesTips { get; set; }

    const string kTipOkay = "TipModal/TipModalContents/Button";

    const string kStoryButton = "MessageModal/Wrapper/ButtonContainer/Button";

    /// <summary>The tap would land on a tip or a story that the player reads first.</summary>
    bool InTheWay(Node hit, Node target)
    {
        foreach (string name in new[] { "TipModal", "MessageModal" })
            if (Find(name) is { } reader && hit.IsChildOf(reader) && !target.IsChildOf(reader))
                return true;
        return false;
    }

    void CloseTipsInTheWay(Node target)
    {
        for (int guard = 0; ClosesTips && guard < 40; guard++)
        {
            Frame();
            // A story in the way is read to its end: each page's button once the page has typed out.
            var story = Find("MessageModal");
            if (story != null && (target == null || !target.IsChildOf(story)))
            {
                For(() => Find(kStoryButton) != null || Find("MessageModal") == null, 15);
                var next = Find(kStoryButton);
                if (next != null)
                {
                    _steps.Add("read the story " + Text("MessageModal/Wrapper/Title"));
                    var at = Settled(Tappable(next));
                    _game.Host.Input.Press(at);
                    Frame();
                    _game.Host.Input.Release();
                    Frame();
                    For(() => false, 0.3f);
                }
                continue;
            }
            var tip = Find(kTipOkay);
            if (tip == null || (target != null && (target == tip || target.IsChildOf(Find("TipModal")))))
                return;
            _steps.Add("close the tip " + Text("TipModal/Title"));
            var point = Settled(Tappable(tip));
            _game.Host.Input.Press(point);
            Frame();
            _game.Host.Input.Release();
            Frame();
            Frame();
        }
    }

    public void Tap(Node n, string what = null)
    {
        what ??= n.Path;
        var target = Tappable(n);
        if (target == null) Fail($"\"{what}\" cannot be tapped (no touch area)");
        // A row below the fold of its list is scrolled into view first, as a player would.
        this.ScrollIntoView(target);
        Vector2 point;
        Node hit;
        int tries = 0;
        do
        {
            CloseTipsInTheWay(n);
            point = Settled(target);
            // A tip often opens a moment after a screen does: a player who reads tips sees it before tapping.
            if (ClosesTips)
            {
                For(() => Find("TipModal") != null || Find("MessageModal") != null, 0.25f);
                point = Settled(target);
            }
            hit = HitAt(point);
        }
        while (ClosesTips && tries++ < 5 && hit != null && InTheWay(hit, n));
        if (hit == null || (hit != target && !hit.IsChildOf(target)))
            Fail($"a tap on \"{what}\" at {point} would land on \"{hit?.Path ?? "nothing"}\"");
        _steps.Add("tap " + what);
        _game.Host.Input.Press(point);
        Frame();
        _game.Host.Input.Release();
        Frame();
    }

    /// <summary>
    /// Taps the control when it is there and stays there (a tip that may close by itself); false when it went away
    /// before it could be tapped.
    /// </summary>
    public bool TryTap(string path)
    {
        var n = Find(path);
        var target = n != null ? Tappable(n) : null;
        if (target == null)
            return false;
        var point = Settled(target);
        if (!target.ActiveInHierarchy || target.IsDestroyed)
            return false;
        var hit = HitAt(point);
        if (hit == null || (hit != target && !hit.IsChildOf(target)))
            return false;
        _steps.Add("tap " + path);
        _game.Host.Input.Press(point);
        Frame();
        _game.Host.Input.Release();
        Frame();
        return true;
    }

    /// <summary>
    /// A quick tap (a trackpad's tap-to-click): the press and the release both fall between two frames, so no frame
    /// ever sees the button held.
    /// </summary>
    public void QuickTap(string path)
    {
        var n = Need(path);
        var target = Tappable(n);
        if (target == null) Fail($"\"{path}\" cannot be tapped (no touch area)");
        var point = Settled(target);
        var hit = HitAt(point);
        if (hit == null || (hit != target && !hit.IsChildOf(target)))
            Fail($"a quick tap on \"{path}\" at {point} would land on \"{hit?.Path ?? "nothing"}\"");
        _steps.Add("quick tap " + path);
        _game.Host.Input.QuickTap(point);
        Frame();
        Frame();
    }

    /// <summary>Taps the button with this caption on the top dialog.</summary>
    public void TapDialogButton(string caption)
    {
        var modal = UIManager.CurrentModal?.PrefabGo;
        if (modal == null) Fail($"no dialog open for its \"{caption}\" button");
        var row = modal.Find("ButtonContainer");
        var label = row != null ? WithText(row, caption) : null;
        if (label == null) Fail($"the dialog \"{modal.Name}\" has no button \"{caption}\"");
        Tap(label, $"{modal.Name} › {caption}");
    }

    /// <summary>Taps the control holding a label with this text below the object at <paramref name="under"/>.</summary>
    public void TapText(string under, string text)
    {
        var n = WithText(Need(under), text);
        if (n == null) Fail($"nothing reads \"{text}\" under \"{under}\"");
        Tap(n, $"{under} › \"{text}\"");
    }

    /// <summary>Presses on one object, moves onto another over some frames, and lets go there.</summary>
    public void Drag(Node from, Node to, int frames = 12)
    {
        Frame();
        var a = TouchPoint(from);
        var source = Tappable(from);
        if (source != null) a = Settled(source);
        var hit = HitAt(a);
        if (hit == null || source == null || (hit != source && !hit.IsChildOf(source)))
            Fail($"a drag from \"{from.Path}\" would start on \"{hit?.Path ?? "nothing"}\"");
        var b = TouchPoint(to);
        _steps.Add($"drag {from.Path} -> {to.Path}");
        var input = _game.Host.Input;
        input.Press(a);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            input.MoveTo(Vector2.Lerp(a, b, (float)i / frames));
            Frame();
        }
        Frame();
        input.Release();
        Frame();
    }

    public void Key(Key key)
    {
        CloseTipsInTheWay(null);
        _steps.Add("key " + key);
        _game.Host.Input.Key(key);
        Frame();
    }

    public void Type(string text) { _steps.Add("type " + text); _game.Host.Input.Type(text); Frame(); }

    /// <summary>The wheel turned with the pointer at a UI point.</summary>
    public void WheelAt(Vector2 uiPoint, float steps)
    {
        _game.Host.Input.MoveTo(uiPoint);
        _game.Host.Input.Scroll(steps);
        Frame();
    }

    public void Wheel(Node over, float steps)
    {
        _steps.Add($"wheel {steps} over {over.Path}");
        _game.Host.Input.MoveTo(TouchPoint(over));
        _game.Host.Input.Scroll(steps);
        Frame();
    }

    /// <summary>Closes the window: the quit save runs and its writes land.</summary>
    public void CloseWindow() { _steps.Add("close window"); _game.Quit(); CheckLog(); }

    /// <summary>The next start of the program on the same folders (after the window's close).</summary>
    public Player Restart()
    {
        var next = new Player(_game.Reboot());
        next.ExpectedWarnings.AddRange(ExpectedWarnings);
        next.ExpectedErrors.AddRange(ExpectedErrors);
        _game = null;
        next.CheckLog();
        return next;
    }

    // ---------------------------------------------------------------- the tutorial

    public string LessonTitle => TutorialManager.Instance.TextVisible ? TutorialManager.Instance.TitleText : null;

    /// <summary>Plays on until the tutorial panel shows this title.</summary>
    public void UntilLesson(string title, float maxSeconds = 15) =>
        Until(() => LessonTitle == title, $"the lesson \"{title}\"", maxSeconds);

    /// <summary>
    /// The lesson as a player sees it: the panel shows <paramref name="title"/>, the spotlight frames the control at
    /// <paramref name="path"/> (its hole lies over the whole touch area and a tap there reaches the control), and the
    /// panel covers no part of that control. Gives the control.
    /// </summary>
    public Node Lesson(string title, string path) => Lesson(title, path, panelMustBeClear: true);

    Node Lesson(string title, string path, bool panelMustBeClear)
    {
        UntilLesson(title);
        var control = Need(path);
        Settled(Tappable(control) ?? control);
        Until(() => Spotlight.Instance.IsShown && Spotlight.Instance.Target != null, $"the spotlight of \"{title}\"", 2);
        var box = TouchBox(control);
        var hole = SpotlightHole();
        const float slack = 1f;
        if (box.MinX < hole.MinX - slack || box.MaxX > hole.MaxX + slack || box.MinY < hole.MinY - slack || box.MaxY > hole.MaxY + slack)
            Fail($"the spotlight of \"{title}\" has its hole at {hole} but \"{path}\" is at {box}");
        if (!Reachable(control))
            Fail($"\"{path}\" does not answer a tap through the spotlight of \"{title}\" (a tap lands on \"{HitAt(TouchPoint(control))?.Path}\")");
        if (PauseButtonShows)
            Fail($"the pause button shows during the lesson \"{title}\"");
        var panel = PanelBox();
        if (panelMustBeClear && Overlaps(panel, box))
            Fail($"the panel of \"{title}\" ({panel}) covers \"{path}\" ({box})");
        return control;
    }

    /// <summary>The tutorial panel leaves the control (or text) at this path uncovered.</summary>
    public void AssertPanelClear(string path)
    {
        var n = Need(path);
        var box = n.Get<Collider>() != null ? TouchBox(n) : WidgetBounds.Calculate(n, n.Parent).Transform(n.Parent.WorldPosition, n.Parent.WorldScale);
        var panel = PanelBox();
        if (Overlaps(panel, box))
            Fail($"the panel of \"{LessonTitle}\" ({panel}) covers \"{path}\" ({box})");
    }

    /// <summary>A lesson the player reads and confirms with the panel's own button (framed by the spotlight).</summary>
    public void ReadLesson(string title, string button = "Next")
    {
        var b = Lesson(title, "TutorialContainer/TutorialText/Button", panelMustBeClear: false);
        var caption = b.Find("Label")?.Get<Label>()?.Text;
        if (caption != button) Fail($"the lesson \"{title}\" has the button \"{caption}\", not \"{button}\"");
        Tap(b, $"lesson \"{title}\" › {button}");
    }

    /// <summary>The open part of the spotlight in world units (between its four blockers).</summary>
    public Box SpotlightHole()
    {
        var s = Spotlight.Instance;
        return new Box(s.LeftBlocker.WorldBox.MaxX, s.BottomBlocker.WorldBox.MaxY, s.RightBlocker.WorldBox.MinX, s.TopBlocker.WorldBox.MinY);
    }

    /// <summary>The tutorial panel's box (empty when it is not shown).</summary>
    public Box PanelBox()
    {
        var text = TutorialManager.Instance.TextGo;
        return text != null && text.ActiveInHierarchy ? WidgetBounds.Calculate(text.Find("Background") ?? text, text.Parent).Transform(text.Parent.WorldPosition, text.Parent.WorldScale) : Box.Empty;
    }

    /// <summary>The touch area of a control in world units (its widgets when it has no collider).</summary>
    public Box TouchBox(Node n)
    {
        var target = Tappable(n) ?? n;
        TouchPoint(target);
        var col = target.Get<Collider>();
        return col != null ? col.WorldBox : WidgetBounds.Calculate(target, target.Parent).Transform(target.Parent.WorldPosition, target.Parent.WorldScale);
    }

    public static bool Overlaps(Box a, Box b) =>
        !a.IsEmpty && !b.IsEmpty && a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    // ---------------------------------------------------------------- checks

    /// <summary>Fails on any error logged and on any warning about something missing (unless expected).</summary>
    public void CheckLog()
    {
        var entries = _game.Log.Entries;
        for (int i = _logChecked; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Level == LogLevel.Error && !ExpectedErrors.Any(x => e.Message.Contains(x)))
                Fail($"error logged: {e.Message}");
            if (e.Level == LogLevel.Warning && IsMissing(e.Message) && !ExpectedWarnings.Any(w => e.Message.Contains(w)))
                Fail($"warning logged: {e.Message}");
        }
        _logChecked = entries.Count;
        foreach (var line in _game.Host.LogLines)
            if (line.StartsWith("Error", StringComparison.Ordinal))
                Fail($"platform error: {line}");
        CheckOverlays();
    }

    /// <summary>
    /// What must hold on every frame a player sees: a dialog that waits for an answer is never behind a banner or
    /// the challenge alert, and a screen or dialog that stops the clock has it stopped.
    /// </summary>
    void CheckOverlays()
    {
        var top = UIManager.CurrentModal;
        if (top != null)
        {
            if (NotificationBanner.Instance.Visible)
                Fail($"the banner \"{NotificationBanner.Instance.Text}\" stands in front of the dialog {top.PrefabGo?.Name}");
            if (ChallengeAlert.Instance.Visible)
                Fail($"the challenge alert \"{ChallengeAlert.Instance.NameText}\" stands in front of the dialog {top.PrefabGo?.Name}");
        }
        if ((UIManager.CoverShown || LoadingScreenMenu.Instance.Visible) && NotificationBanner.Instance.Visible)
            Fail($"the banner \"{NotificationBanner.Instance.Text}\" stands on the loading cover");
        if (VornMain.Instance == null || MetaPlayerManager.User == null)
            return;
        foreach (var m in UIManager.Modals)
            if (m.Visible && m.DisableGameClockOnShow && !Paused)
                Fail($"the clock runs under the dialog {m.PrefabGo?.Name}");
        var menu = UIManager.CurrentMenu;
        if (menu != null && menu.Visible && menu.DisableGameClockOnShow && !Paused)
            Fail($"the clock runs under the screen {menu.PrefabGo?.Name}");
    }

    static bool IsMissing(string message) =>
        MissingMarkers.Any(m => message.Contains(m, StringComparison.OrdinalIgnoreCase));

    public void Fail(string why)
    {
        string recent = string.Join("\n  ", _steps.TakeLast(12));
        string tree = TreeDump.Active(_game.Host.Root, 600);
        throw new Xunit.Sdk.XunitException($"{why}\n(tutorial step {SessionStep}, stored {Step})\nlast steps:\n  {recent}\nscene:\n{tree}");
    }

    public void Dispose() => _game?.Dispose();
}
