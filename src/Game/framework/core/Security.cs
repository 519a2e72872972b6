using System.Text.Json;

namespace Qel;

/// <summary>
/// The promo-code form key: sent as the form field <c>key</c> so the promo-code service knows the
/// request comes from the game. It is a setting of the build (framework/core/FormKey.json, embedded in
/// the game assembly), shared with the service, never written in code, never shown and never logged.
/// </summary>
public static class Security
{
    internal const string ResourceName = "Vorn.formkey.json";
    internal const int kFormKeyLength = 20;

    /// <summary>The form key; empty when the setting is missing or malformed (then promo codes cannot be checked).</summary>
    public static readonly string kFormKey = Read();

    static string Read()
    {
        try
        {
            using var stream = typeof(Security).Assembly.GetManifestResourceStream(ResourceName);
            if (stream == null)
            {
                Log.Error("The promo-code form key setting " + ResourceName + " is missing from the game assembly.");
                return "";
            }
            string key = Parse(stream);
            if (key == null)
            {
                Log.Error("The promo-code form key setting is malformed: it needs \"formKey\", " + kFormKeyLength + " printable characters.");
                return "";
            }
            return key;
        }
        catch (Exception e)
        {
            // The message names the failure only; the key itself never reaches the log.
            Log.Error("The promo-code form key setting cannot be read: " + e.GetType().Name);
            return "";
        }
    }

    /// <summary>The key from the setting's text, or null when it is absent or not 20 printable characters.</summary>
    internal static string Parse(Stream json)
    {
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("formKey", out var value) || value.ValueKind != JsonValueKind.String)
            return null;
        string key = value.GetString();
        if (key == null || key.Length != kFormKeyLength)
            return null;
        foreach (char c in key)
        {
            if (c < 0x20 || c > 0x7E)
                return null;
        }
        return key;
    }
}
