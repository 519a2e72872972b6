using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel
{
    /// <summary>
    /// What the brewing wizard and its dialogs ask of the new-user tutorial and the storage screen: the tutorial's
    /// step, its advance, its spotlight and its text panel, and the storage screen. Settable delegates with defaults
    /// that keep the wizard working alone (the running step, nothing framed, the rules' storage opener); the wizard's
    /// installer connects them to the tutorial, and tests put recorders in their place.
    /// </summary>
    public static class BrewMenuHooks
    {
        static BrewMenuHooks()
        {
            Reset();
            FrameworkReset.Register(Reset);
        }

        /// <summary>The tutorial step of this run of the program.</summary>
        public static Func<ETutorialStep> TutorialStep;

        /// <summary>Moves the tutorial on to its next step.</summary>
        public static Action TutorialAdvance;

        /// <summary>Frames one control with the spotlight: (target, block other taps, follow the target).</summary>
        public static Action<Node, bool, bool> TutorialHighlight;

        /// <summary>Hides the tutorial's text panel (the spotlight stays).</summary>
        public static Action TutorialHideText;

        /// <summary>Hides the tutorial's text panel and its spotlight.</summary>
        public static Action TutorialHideTextAndSpotlight;

        /// <summary>Sets the spotlight's outline to a size (x, y) in its target's units.</summary>
        public static Action<float, float> TutorialSetSpotlightScale;

        /// <summary>Makes the spotlight's outline transparent; its blockers stay.</summary>
        public static Action TutorialSetSpotlightInvisible;

        /// <summary>The tutorial panel, centred, with a button: (title, text, button caption, what the button does).</summary>
        public static Action<string, string, string, Action> TutorialShowCenteredText;

        /// <summary>Changes to the storage screen.</summary>
        public static Action OpenStorageMenu;

        public static void Reset()
        {
            TutorialStep = () => TutorialManager.Instance.SessionTutorialStep;
            TutorialAdvance = () => { };
            TutorialHighlight = (target, blockInput, track) => { };
            TutorialHideText = () => { };
            TutorialHideTextAndSpotlight = () => TutorialManager.Instance.HideTextAndSpotlight();
            TutorialSetSpotlightScale = (x, y) => { };
            TutorialSetSpotlightInvisible = () => { };
            TutorialShowCenteredText = (title, text, button, onClick) =>
                Log.Warning("The tutorial panel is not available for: " + title);
            OpenStorageMenu = () => RulesHooks.OpenStorageScreen?.Invoke();
        }
    }

    /// <summary>The one-off dialogs of the brewing wizard: named, sized, one button that closes them, the game clock stopped while open.</summary>
    public static class BrewDialogs
    {
        public static ModalBase ShowOneOff(string name, string title, string text, float width, float height, string buttonText)
        {
            var modal = new ModalBase { DisableGameClockOnShow = true };
            if (modal.PrefabGo != null)
                modal.PrefabGo.Name = name;
            modal.SetDimensions(width, height);
            modal.AddButton(buttonText, _ => modal.Hide());
            modal.SetText(title, text);
            modal.DestroyOnHide = true;
            modal.Show();
            // The button row is laid out again once the dialog's widgets have their sizes.
            Utils.CallLater(modal.RepositionTable);
            return modal;
        }
    }
}

/// <summary>
/// Icon sizes of the brewing screens. The icon atlas holds each icon at twice its "absolute" scale 1 (a 16-pixel
/// grid drawn three times over): absolute scale 2 is the icon's atlas size, 1 half of it.
/// </summary>
public static class BrewArt
{
    const float kAtlasAbsoluteScale = 2f;

    public static void SetAbsoluteScale(Sprite sprite, float absoluteScale)
    {
        if (sprite?.Node == null)
            return;
        var natural = sprite.NaturalSize;
        if (natural == Vector2.One && sprite.Frame == null)
            return;
        float k = absoluteScale / kAtlasAbsoluteScale;
        sprite.Node.LocalScale = new Vector3(MathF.Round(natural.X * k), MathF.Round(natural.Y * k), 1f);
    }
}
