using Vorn.Platform.Assets;

namespace Qel;

/// <summary>Where the front end meets the game: the components its templates name.</summary>
public static class FrontEndWiring
{
    public static void Wire()
    {
        TemplateComponents.Register<MusicVolumeButton>();
        TemplateComponents.Register<FeedbackButton>();
    }
}
