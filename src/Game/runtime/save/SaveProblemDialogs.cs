using Vorn.Platform.Services;
using VornData;

namespace Qel;

/// <summary>
/// The dialogs about saved data that could not be read as it was saved: in front of the loading screen and of every
/// other dialog (a tip opened later never hides them), each with a way to the support site of the run's settings.
/// </summary>
public sealed class SaveProblemDialogs : IDataPresenter
{
    /// <summary>Dialogs about saved data stand in front of the loading screen (at -300).</summary>
    public const float kSaveProblemDialogZ = -400f;

    readonly VornSettings _settings;

    public SaveProblemDialogs(VornSettings settings) => _settings = settings;

    /// <summary>The dialogs of the running game (its root object's settings).</summary>
    public static SaveProblemDialogs OfRunningGame => new(VornMain.Instance?.Settings ?? new VornSettings());

    public void ShowSaveProblem(string name, string title, string text)
    {
        string site = _settings.SupportSiteUrl;
        RuntimeDialogs.Show(name, title, text, 650f, 450f, hideX: true, fitHeightToText: false, z: kSaveProblemDialogZ,
            RuntimeDialogs.Close("Okay"),
            new DialogButton("Support Site", _ => App.OpenUrl(site)));
    }

    public void ShowCorruptedBatches(string text)
    {
        string site = _settings.SupportSiteUrl;
        RuntimeDialogs.Show("CorruptedBatchesModal", "Save File Error", text, 740f, 500f,
            hideX: false, fitHeightToText: false, z: kSaveProblemDialogZ,
            RuntimeDialogs.Close("Okay"),
            new DialogButton("Support Site", _ => App.OpenUrl(site)));
    }
}
