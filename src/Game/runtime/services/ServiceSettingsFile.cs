using System.Text.Json;

namespace Qel;

/// <summary>
/// Reads a settings file of the services that is embedded in the game assembly (runtime/services/*.json, named
/// "Vorn.services.{file}.json"). A missing or unreadable file is logged and read as no settings, so the service it
/// configures stays switched off instead of failing.
/// </summary>
internal static class ServiceSettingsFile
{
    /// <summary>The embedded file's text, or null (logged) when it is missing.</summary>
    public static string ReadText(string resourceName)
    {
        try
        {
            using var stream = typeof(ServiceSettingsFile).Assembly.GetManifestResourceStream(resourceName);
            if (stream == null)
            {
                Log.Error("The setting " + resourceName + " is missing from the game assembly.");
                return null;
            }
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Log.Error("The setting " + resourceName + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>A string member of an object, trimmed; empty when it is absent or not a string.</summary>
    public static string String(JsonElement obj, string name)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String)
            return (v.GetString() ?? "").Trim();
        return "";
    }

    /// <summary>An object member, or default (Undefined) when it is absent or not an object.</summary>
    public static JsonElement Object(JsonElement obj, string name)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object)
            return v;
        return default;
    }

    public static bool Bool(JsonElement obj, string name, bool fallback)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v))
        {
            if (v.ValueKind == JsonValueKind.True)
                return true;
            if (v.ValueKind == JsonValueKind.False)
                return false;
        }
        return fallback;
    }

    public static double Number(JsonElement obj, string name, double fallback)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number
            && v.TryGetDouble(out double d) && double.IsFinite(d))
            return d;
        return fallback;
    }
}
