using Vorn.Platform.Assets;
using VornData;

namespace Qel;

/// <summary>
/// The components the progression screens' templates name.
/// </summary>
public static class ProgressionWiring
{
    public static void Wire()
    {
        TemplateComponents.Register<CreditsScroller>();
        TemplateComponents.Register<DebugInfo>();
    }
}
