using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Vorn.Career;

// The new-user tutorial, played as a new player plays it: every lesson frames the control to use next, and the player
// taps it with a finger (a real tap through the input system at the control's middle); the jobs are dragged onto the
// staff the way the job page's drop zones take them, and the brewing lesson waits for the batch to finish.
public sealed partial class CareerPlayer
{
    /// <summary>Game seconds the player gives the tutorial before calling it stuck.</summary>
    const float kTutorialSeconds = 60f * 20f;
    /// <summary>Seconds between two taps on the lessons.</summary>
    const float kTutorialTapSeconds = 0.3f;

    void PlayTutorial()
    {
        var lessons = TutorialManager.Instance;
        _game.RunUntil(() => lessons.SessionTutorialStep != ETutorialStep.NotBegun, 600);
        float spent = 0f, sinceTap = 0f;
        var seen = ETutorialStep.NotBegun;
        while (lessons.SessionTutorialStep != ETutorialStep.DoneNewUserTutorial || User.tutorialStep != ETutorialStep.DoneNewUserTutorial)
        {
            _game.Host.Frame();
            Sample();
            spent += _game.Host.Step;
            sinceTap += _game.Host.Step;
            if (spent > kTutorialSeconds)
            {
                _rec.Issues.Add("the tutorial got stuck at step " + lessons.SessionTutorialStep
                    + (_tutorialTapBlockedBy != null ? " (the framed control lay under " + _tutorialTapBlockedBy + ")" : "") + "; the player skipped it");
                lessons.SkipTutorial();
                _game.Frames(2);
                if (lessons.ButtonVisible)
                    TapNode(lessons.ButtonGo);
                _game.Frames(2);
                Note("tutorial", "tutorial skipped after it got stuck");
                return;
            }
            if (lessons.SessionTutorialStep != seen)
            {
                seen = lessons.SessionTutorialStep;
                _options.Progress?.Invoke(string.Format("seed {0}: tutorial step {1} at {2:F1} s; menu {3}; modal {4}; spotlight on {5}", _options.Seed, seen, spent,
                    UIManager.CurrentMenu?.GetType().Name, UIManager.CurrentModal?.PrefabGo?.Name, Spotlight.Instance.IsShown ? Spotlight.Instance.Target?.Name : "-"));
            }
            if (sinceTap < kTutorialTapSeconds)
                continue;
            sinceTap = 0f;
            TutorialMove(lessons);
        }
        Note("tutorial", "tutorial completed");
    }

    /// <summary>One move of the lessons: whatever the current step asks for.</summary>
    void TutorialMove(TutorialManager lessons)
    {
        var spot = Spotlight.Instance;
        // Story pages, tips and one-off dialogs are answered as at any time; the lessons' own dialogs (purchase,
        // finished batch, research, batch detail) are where the spotlight leads.
        var modal = UIManager.CurrentModal;
        if (modal is MessageModal or TipModal || (modal != null && modal.GetType() == typeof(ModalBase)))
        {
            _dialogWait = 0;
            AnswerDialog();
            return;
        }
        switch (lessons.SessionTutorialStep)
        {
            case ETutorialStep.AssignJob:
            case ETutorialStep.AssignAllJobs:
                AssignJobsOnJobPage();
                return;
            case ETutorialStep.WaitForBrewingToFinish:
                // The lesson's Okay only closes its panel; then the batch brews to its end.
                if (lessons.ButtonVisible)
                    TapNode(lessons.ButtonGo);
                return;
        }
        var target = spot.IsShown ? spot.Target : null;
        if (target != null && !target.IsDestroyed && target.ActiveInHierarchy)
        {
            TapNode(target);
            return;
        }
        if (lessons.ButtonVisible)
            TapNode(lessons.ButtonGo);
    }

    /// <summary>The job page's drops: each job goes to the employee who does it best (the cleaning job first).</summary>
    void AssignJobsOnJobPage()
    {
        var menu = BrewMenu.Instance;
        if (!menu.Visible || menu.JobItems.Count < 4)
            return;
        var staff = StaffMembers();
        var jobs = CareerSense.BestJobs(staff).Ids;
        for (int slot = 0; slot < 4; slot++)
        {
            var job = menu.JobItems[slot];
            if (job.EmployeeDoingJob != null)
                continue;
            var square = menu.EmployeeItems.FirstOrDefault(e => e.Employee?.id == jobs[slot] && e.AssignedJobItem == null)
                ?? menu.EmployeeItems.FirstOrDefault(e => e.AssignedJobItem == null);
            square?.AssignJobFromJobItem(job);
            menu.UpdateNextButtonState();
            return;
        }
    }

    /// <summary>A finger's tap in the middle of a control (its collider, or its widget's box).</summary>
    void TapNode(Node node)
    {
        if (node == null || node.IsDestroyed)
            return;
        var collider = node.Get<Collider>();
        Vector2 at;
        if (collider != null)
            at = collider.WorldBox.Center;
        else
        {
            var widget = node.Get<Widget>();
            at = widget != null ? widget.WorldBox.Center : new Vector2(node.WorldPosition.X, node.WorldPosition.Y);
        }
        // A finger waits while something else (a banner sliding by) lies over the control.
        var screen = UiCamera.Current.WorldToScreen(new Vector3(at, 0f));
        var hit = UiInput.HitTest(new Vector2(screen.X, screen.Y));
        if (hit != null && hit != node && !hit.IsChildOf(node))
        {
            _tutorialTapBlockedBy = hit.Name;
            return;
        }
        _game.Tap(at);
    }

    string _tutorialTapBlockedBy;
}
