using Vorn.Platform.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;

namespace Vorn.Game.Art;

/// <summary>Puts the generated art and sounds into the resource store, for the window and headless hosts alike.</summary>
public static class ArtRegistration
{
    static readonly object Gate = new();
    static string _builtFrom;
    static IReadOnlyList<Atlas> _atlases;
    static IReadOnlyList<AudioClip> _sounds;

    /// <summary>
    /// Registers the art and the sounds with the resource store: the atlases by name, each sound as "Audio/{name}".
    /// <paramref name="assetsFolder"/> is the folder holding sprites/ (null: no icons). The art is made once per
    /// process and registered again after a platform reset, so test worlds stay cheap; in a window it is read back from
    /// the art cache when the last run left it there.
    /// </summary>
    public static void RegisterAll(string assetsFolder)
    {
        IReadOnlyList<Atlas> atlases;
        IReadOnlyList<AudioClip> sounds;
        lock (Gate)
        {
            string key = assetsFolder == null ? "" : Path.GetFullPath(assetsFolder);
            if (_atlases == null || _builtFrom != key)
            {
                var grids = BreweryArt.ReadGridFolder(assetsFolder == null ? null : Path.Combine(assetsFolder, BreweryArt.GridFolder));
                _atlases = ArtCache.Atlases("interface", string.Concat(grids.Select(g => g.Key + "\n" + g.Value + "\n")),
                    () => BreweryArt.BuildAtlases(grids));
                _builtFrom = key;
            }
            _sounds ??= ArtCache.Sounds("sounds", "",
                () => SoundSynth.BuildAll().Concat(NotificationSounds.BuildAll()).Concat(BatchSounds.BuildAll()).Concat(BrewSounds.BuildAll()).ToArray());
            atlases = _atlases;
            sounds = _sounds;
        }
        foreach (var atlas in atlases) Resources.RegisterAtlas(atlas);
        foreach (var clip in sounds) Resources.RegisterAudio("Audio/" + clip.Name, clip);
    }
}
