/*
 * Parses YAML text into a root mapping and reads texts, numbers, bools and number lists from its
 * nodes. The Try readers answer false for a value of the wrong shape, so callers can log it with
 * Where and carry on. NormalizeKey gives the common form in which TemplateBuilder and
 * TemplateValues compare keys and names.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Vorn.Platform.Assets;

/// <summary>Small readers over YamlDotNet's node model, shared by the template and clip loaders.</summary>
internal static class Yaml
{
    /// <summary>The root mapping of a one-document YAML text; null (and logged) when it cannot be read.</summary>
    public static YamlMappingNode LoadMapping(string text, string source)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text ?? ""));
            // Empty or null text is a valid file without keys, so it gives an empty mapping; null
            // is kept for text that cannot be used.
            if (stream.Documents.Count == 0) return new YamlMappingNode();
            if (stream.Documents[0].RootNode is YamlMappingNode m) return m;
            if (stream.Documents[0].RootNode is YamlScalarNode s && string.IsNullOrEmpty(s.Value)) return new YamlMappingNode();
            PlatformLog.Warning($"{source}: the file is not a mapping of keys");
            return null;
        }
        catch (YamlException e)
        {
            PlatformLog.Warning($"{source}: unreadable YAML at line {e.Start.Line}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            PlatformLog.Warning($"{source}: unreadable YAML: {e.Message}");
            return null;
        }
    }

    public static string Where(string source, YamlNode node) => node == null ? source : $"{source} (line {node.Start.Line})";

    /// <summary>
    /// Ignores quoting, and gives null for a list, a mapping or a missing node.
    /// </summary>
    public static string Scalar(YamlNode n) => n is YamlScalarNode s ? s.Value : null;

    /// <summary>
    /// Quoting matters here: an unquoted ~, null or nothing at all is null, but "" in quotes is an
    /// empty text.
    /// </summary>
    public static bool IsNull(YamlNode n) =>
        n == null || (n is YamlScalarNode s && (s.Value == null || (s.Style == ScalarStyle.Plain && (s.Value == "~" || s.Value == "null" || s.Value == ""))));

    public static bool TryFloat(YamlNode n, out float v)
    {
        v = 0;
        var s = Scalar(n);
        // The invariant culture keeps "1.5" the same on every system. IsFinite turns away NaN and
        // infinities, so v may only be used when the result is true.
        return s != null && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
    }

    public static bool TryInt(YamlNode n, out int v)
    {
        v = 0;
        var s = Scalar(n);
        // Takes whole numbers only: "3.0" and values outside the int range are refused.
        return s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    }

    public static bool TryBool(YamlNode n, out bool v)
    {
        v = false;
        switch (Scalar(n)?.Trim().ToLowerInvariant())
        {
            case "true": case "yes": case "on": v = true; return true;
            case "false": case "no": case "off": v = false; return true;
            default: return false;
        }
    }

    /// <summary>A list of numbers ("[1, 2]"); a single number counts as a list of one.</summary>
    public static bool TryFloats(YamlNode n, List<float> into)
    {
        // Cleared even when reading fails. After false the list may hold the items before the bad
        // one: [1, x] leaves a 1 in it.
        into.Clear();
        if (n is YamlSequenceNode seq)
        {
            foreach (var item in seq)
            {
                if (!TryFloat(item, out var f)) return false;
                into.Add(f);
            }
            // An empty sequence counts as a failure, so callers can rely on at least one number.
            return into.Count > 0;
        }
        if (TryFloat(n, out var one)) { into.Add(one); return true; }
        return false;
    }

    /// <summary>Key names compare without case, dashes or underscores ("font-size" = "FontSize").</summary>
    public static string NormalizeKey(string key)
    {
        // The key must not be null. Characters are only dropped, never added, so its length is
        // always enough: "font-size" fills 8 of 9 places.
        Span<char> buf = stackalloc char[key.Length];
        int n = 0;
        foreach (char c in key) if (c != '-' && c != '_' && c != ' ') buf[n++] = char.ToLowerInvariant(c);
        return new string(buf[..n]);
    }
}
