using Qel;
using Vorn.Platform.Ui;

/// <summary>
/// The templates of the tutorial's panel and spotlight with the parts the code binds, in the form of
/// <see cref="UITemplates"/>, so a test walks them and a renamed node fails a test instead of a player's lesson.
/// </summary>
public static class TutorialTemplates
{
    static UITemplates.Part P<T>(string path) => new(path, typeof(T));
    static UITemplates.Part N(string path) => new(path);

    public static readonly IReadOnlyList<UITemplates.Binding> All = new[]
    {
        new UITemplates.Binding(TutorialManager.kTextTemplatePath, new[]
        {
            P<Label>(TutorialManager.kTitlePath), P<Label>(TutorialManager.kDescriptionPath), N(TutorialManager.kButtonPath),
            P<Label>(TutorialManager.kButtonLabelPath), P<Sprite>(TutorialManager.kBackgroundPath),
        }, new[] { new UITemplates.ClipUse(".", TutorialManager.kAnimationName) }),
        new UITemplates.Binding(Spotlight.kTemplatePath, new[]
        {
            P<Sprite>(Spotlight.kLeftPath), P<Sprite>(Spotlight.kRightPath), P<Sprite>(Spotlight.kTopPath), P<Sprite>(Spotlight.kBottomPath),
            P<Sprite>(Spotlight.kOutlinePath), P<AlphaPulse>(Spotlight.kOutlinePath),
        }),
    };
}
