using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Vorn.Platform.Art;
using Vorn.Platform.Assets;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.PlayThrough.Tests.Wiring;

/// <summary>Every sound the game's code and templates name is one the build has.</summary>
public class NamedAssetsTests
{
    static string Repo([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>
    /// The sound names written in the game's sources: first arguments of PlaySfx, the sound of a banner, the
    /// constants named for sounds, the announcement chimes wherever they are named, and the templates' button sounds.
    /// </summary>
    static SortedSet<string> NamedSounds()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var code = new[]
        {
            new Regex(@"PlaySfx\(\s*""([^""]+)"""),
            new Regex(@"ShowBannerWithSfx\([^;]*,\s*""([^""]+)""\s*\)\s*;"),
            new Regex(@"const string k\w*(?:Sound|Sfx)\w*\s*=\s*""([^""]+)"""),
            new Regex(@"""(notification_\d+)"""),
        };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo(), "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            string text = File.ReadAllText(file);
            foreach (var re in code)
                foreach (Match m in re.Matches(text))
                    names.Add(m.Groups[1].Value);
        }
        var template = new Regex(@"sfxName:\s*([A-Za-z0-9_]+)");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo(), "assets"), "*.yaml", SearchOption.AllDirectories))
            foreach (Match m in template.Matches(File.ReadAllText(file)))
                names.Add(m.Groups[1].Value);
        return names;
    }

    [Fact]
    public void Every_sound_the_game_names_exists()
    {
        using var game = GameHarness.Boot(new HarnessOptions { ContentFolder = Driver.Player.ShippedContent });
        var names = NamedSounds();
        Assert.True(names.Count > 20, "the scan found too few sound names: " + string.Join(", ", names));
        var missing = names.Where(n => Resources.LoadAudio("Audio/" + n) == null).ToList();
        Assert.True(missing.Count == 0, "sounds named but not built: " + string.Join(", ", missing));
    }
}
