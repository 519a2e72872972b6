using Vorn.Platform.Scene;
using VornData;

namespace Qel;

/// <summary>
/// What the batch screens (the batches list, the batch detail dialog and the finished-batch dialog) ask of parts
/// of the game built beside them: the tutorial, the storage screen and the level-up dialog. Settable delegates with
/// harmless defaults, so the batch screens work (and are tested) before those parts exist; each part fills its
/// members from its own installer (<see cref="RuntimeHooks.AddInstaller"/>).
/// <para>
/// The marketplaces screen, the terms-of-sale batch, the ingredient purchase dialog, tips and dynamic events are
/// reached through the rules' seams (<see cref="RulesHooks"/>), which those parts fill already.
/// </para>
/// </summary>
public static class BatchScreenHooks
{
    static BatchScreenHooks()
    {
        Reset();
        FrameworkReset.Register(Reset);
    }

    /// <summary>Moves the tutorial on to its next step (the tutorial's <c>Advance</c>).</summary>
    public static Action TutorialAdvance;

    /// <summary>Frames one control with the tutorial spotlight: (target, block other taps, follow the target).</summary>
    public static Action<Node, bool, bool> TutorialHighlight;

    /// <summary>Whether the storage screen is the current screen.</summary>
    public static Func<bool> StorageMenuIsCurrent;

    /// <summary>The storage screen refreshes its tiles.</summary>
    public static Action StorageMenuRefresh;

    /// <summary>Changes to the storage screen.</summary>
    public static Action OpenStorageMenu;

    /// <summary>Opens the level-up dialog for an employee with points to spend.</summary>
    public static Action<MetaEmployee> ShowLevelUpModal;

    public static void Reset()
    {
        TutorialAdvance = () => { };
        TutorialHighlight = (target, blockInput, track) => { };
        StorageMenuIsCurrent = () => false;
        StorageMenuRefresh = () => { };
        OpenStorageMenu = () => RulesHooks.OpenStorageScreen?.Invoke();
        ShowLevelUpModal = e => Log.Warning("The level-up dialog is not available for " + (e?.Name ?? "nobody") + ".");
    }
}
