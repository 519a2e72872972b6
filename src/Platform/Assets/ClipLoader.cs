/*
 * Turns YAML text into an AnimationClip. Parse walks the root keys and hands each item under
 * tracks to ReadTrack, which splits a property such as position into one track per component and
 * adds the timed values to them. Mistakes below the root are logged with their place and skipped,
 * so a faulty clip still comes back with whatever could be read; only a root that does not load
 * gives null. The calls of one Parse share a single list of numbers as scratch space.
 */
using YamlDotNet.RepresentationModel;
using Vorn.Platform.Rendering;

namespace Vorn.Platform.Assets;

/// <summary>
/// Reads an animation clip from YAML:
/// <code>
/// length: 0.35                 # optional; the last key's time by default
/// tracks:
///   - property: position       # position | position.x | .y | .z | scale | scale.x | .y | .z | alpha | color
///     path: Wrapper            # optional child path from the playing object
///     ease: ease-out           # linear | ease-in | ease-out | ease-in-out
///     keys:
///       - [0, 1200, 0]         # time, then the values: position/scale x y [z]; alpha a; color "rrggbbaa" or r g b a
///       - [0.35, 0, 0]
/// </code>
/// </summary>
public static class ClipLoader
{
    public static AnimationClip Parse(string name, string yaml, string source = null)
    {
        // The source only labels warnings; Resources.LoadClip passes the full path here and the
        // last segment as the name.
        source ??= name;
        var root = Yaml.LoadMapping(yaml, source);
        if (root == null) return null;
        var clip = new AnimationClip(name);
        var numbers = new List<float>();
        foreach (var (k, v) in root.Children)
        {
            switch (Yaml.NormalizeKey(Yaml.Scalar(k) ?? ""))
            {
                case "length":
                    // Zero is accepted. A negative number, NaN or text is logged and leaves Length
                    // as the new clip had it.
                    if (Yaml.TryFloat(v, out var len) && len >= 0) clip.Length = len;
                    else PlatformLog.Warning($"{Yaml.Where(source, v)}: length must be a number of seconds");
                    break;
                case "tracks":
                    if (v is YamlSequenceNode seq) foreach (var t in seq) ReadTrack(clip, t, source, numbers);
                    else PlatformLog.Warning($"{Yaml.Where(source, v)}: tracks must be a list");
                    break;
                default:
                    PlatformLog.Warning($"{Yaml.Where(source, k)}: unknown clip key '{Yaml.Scalar(k)}'");
                    break;
            }
        }
        return clip;
    }

    /// <summary>
    /// Collects all the track's keys before using any, so their order in the YAML does not matter.
    /// Tracks are made on the clip at the first usable key, so a rejected track leaves nothing
    /// behind.
    /// </summary>
    static void ReadTrack(AnimationClip clip, YamlNode node, string source, List<float> numbers)
    {
        if (node is not YamlMappingNode m) { PlatformLog.Warning($"{Yaml.Where(source, node)}: a track must be a mapping"); return; }
        string property = null, path = null;
        var ease = Ease.Linear;
        YamlSequenceNode keys = null;
        foreach (var (k, v) in m.Children)
        {
            switch (Yaml.NormalizeKey(Yaml.Scalar(k) ?? ""))
            {
                case "property": property = Yaml.Scalar(v)?.Trim().ToLowerInvariant(); break;
                case "path": path = Yaml.Scalar(v); break;
                case "ease":
                    // An unknown ease is only logged; the track is still read, with the ease it
                    // had, linear by default.
                    if (!TemplateValues.TryEnum(typeof(Ease), Yaml.Scalar(v), out var e))
                        PlatformLog.Warning($"{Yaml.Where(source, v)}: unknown ease '{Yaml.Scalar(v)}'");
                    else ease = (Ease)e;
                    break;
                // Anything but a list becomes null here and is reported after the loop as missing
                // keys.
                case "keys": keys = v as YamlSequenceNode; break;
                default: PlatformLog.Warning($"{Yaml.Where(source, k)}: unknown track key '{Yaml.Scalar(k)}'"); break;
            }
        }
        if (keys == null) { PlatformLog.Warning($"{Yaml.Where(source, node)}: a track needs a list of keys"); return; }

        // A property covers width consecutive ClipProperty members starting at first, so X, Y, Z
        // and R, G, B, A must stay adjacent and in that order in the enum.
        ClipProperty first;
        int width;
        bool color = false;
        switch (property)
        {
            case "position": first = ClipProperty.PositionX; width = 3; break;
            case "position.x": first = ClipProperty.PositionX; width = 1; break;
            case "position.y": first = ClipProperty.PositionY; width = 1; break;
            case "position.z": first = ClipProperty.PositionZ; width = 1; break;
            case "scale": first = ClipProperty.ScaleX; width = 3; break;
            case "scale.x": first = ClipProperty.ScaleX; width = 1; break;
            case "scale.y": first = ClipProperty.ScaleY; width = 1; break;
            case "scale.z": first = ClipProperty.ScaleZ; width = 1; break;
            case "alpha": first = ClipProperty.Alpha; width = 1; break;
            case "color": first = ClipProperty.ColorR; width = 4; color = true; break;
            // A track without a property arrives here too, with null.
            default: PlatformLog.Warning($"{Yaml.Where(source, node)}: unknown track property '{property}'"); return;
        }

        ClipTrack[] tracks = null;
        foreach (var key in keys)
        {
            if (key is not YamlSequenceNode kv || kv.Children.Count < 2 || !Yaml.TryFloat(kv.Children[0], out var time))
            { PlatformLog.Warning($"{Yaml.Where(source, key)}: a key is [time, values...]"); continue; }
            // The list still holds the previous key's values, possibly from another track.
            numbers.Clear();
            if (color && kv.Children.Count == 2 && ColorF.TryParseHex(Yaml.Scalar(kv.Children[1]), out var c))
                numbers.AddRange(new[] { c.R, c.G, c.B, c.A });
            else
            {
                bool ok = true;
                // Stops at the first value that is not a number; the whole key is then dropped.
                for (int i = 1; i < kv.Children.Count && ok; i++) { ok = Yaml.TryFloat(kv.Children[i], out var f); numbers.Add(f); }
                if (!ok) { PlatformLog.Warning($"{Yaml.Where(source, key)}: key values must be numbers"); continue; }
                // Colour given as r g b gets full alpha: [0, 1, 0.5, 0] becomes 1, 0.5, 0, 1.
                if (color && numbers.Count == 3) numbers.Add(1);
            }
            if (tracks == null)
            {
                // The first usable key fixes how many components are animated: position with [0,
                // 1200, 0] has two values, so min(3, 2) makes X and Y tracks and leaves Z alone.
                // Later keys with more values have the extra ones ignored, and those with fewer
                // are skipped whole.
                int n = Math.Min(width, numbers.Count);
                tracks = new ClipTrack[n];
                for (int i = 0; i < n; i++) tracks[i] = clip.Track(first + i, path, ease);
            }
            if (numbers.Count < tracks.Length) { PlatformLog.Warning($"{Yaml.Where(source, key)}: too few values in this key"); continue; }
            for (int i = 0; i < tracks.Length; i++) tracks[i].Key(time, numbers[i]);
        }
    }
}
