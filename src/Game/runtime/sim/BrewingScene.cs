using VornData;

namespace Qel;

/// <summary>A brewery scene as the brewing runtime needs it beyond the progress bar: its mice put away when a batch ends.</summary>
public interface IBrewingScene : IBreweryScene
{
    /// <summary>Every mouse of the scene is released back to its pool.</summary>
    void ReleaseMiceInstances();
}
